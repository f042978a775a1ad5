namespace Storyloom.Player;

/// <summary>
/// The names the slot display gives the objects of a slot, by which its animations find them.
/// </summary>
internal static class SlotNames
{
    public const string LabelParent = "LabelParent";
    public const string InfoLabelParent = "LabelParent_Info";
    public const string SpeakerTab = "label_Speaker";

    public static string Slot(string idSlot) => "Slot_" + idSlot;

    public static string Background(string idSlot) => "background - " + idSlot;

    public static string Entity(string name, string idSlot) => name + " - " + idSlot;
}
