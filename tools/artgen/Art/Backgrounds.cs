/*
 * Lists the backgrounds, pairing each name and pixel size with the method that paints it. The
 * methods are passed as delegates, so going through the list draws nothing by itself. Covers runs
 * some of the same scene methods on its own 1080 x 1920 canvas and crops a band at a fixed height,
 * so moving things within a scene can also change a cover.
 */
using ArtGen.Art.Scenes;

namespace ArtGen.Art;

/// <summary>Full-slot backgrounds (1080 x 1920, portrait) and half-height panels for split slots.</summary>
public static class Backgrounds
{
    public static IEnumerable<ArtItem> All()
    {
        yield return new("bg/harbour_dusk", 1080, 1920, Harbour.Dusk);
        yield return new("bg/harbour_night", 1080, 1920, Harbour.Night);
        yield return new("bg/library", 1080, 1920, Library.Draw);
        yield return new("bg/forest_path", 1080, 1920, Forest.Draw);
        yield return new("bg/lighthouse_storm", 1080, 1920, Lighthouse.Storm);
        yield return new("bg/lighthouse_lit", 1080, 1920, Lighthouse.Lit);
        yield return new("bg/lighthouse_stairs", 1080, 1920, Tower.Stairs);
        // The unlit room carries the plain name, and only the lit variant has a suffix.
        yield return new("bg/lantern_room", 1080, 1920, Tower.LanternDark);
        yield return new("bg/lantern_room_lit", 1080, 1920, Tower.LanternLit);
        yield return new("bg/dawn_cliff", 1080, 1920, Dawn.Draw);
        yield return new("bg/harbour_rain", 1080, 1920, Town.HarbourRain);
        yield return new("bg/town_hall", 1080, 1920, Town.Hall);
        yield return new("bg/festival_night", 1080, 1920, Town.Festival);
        yield return new("bg/boat_deck", 1080, 1920, OpenSea.BoatDeck);
        yield return new("bg/sea_storm", 1080, 1920, OpenSea.Storm);
        yield return new("bg/island_cove", 1080, 1920, Island.Cove);
        yield return new("bg/sea_cave", 1080, 1920, Island.Cave);
        // At 960 high, two panels stacked fill one 1920 slot.
        yield return new("bg/panel_warm", 1080, 960, Panels.Warm);
        yield return new("bg/panel_night", 1080, 960, Panels.Night);
        yield return new("bg/panel_dusk", 1080, 960, Panels.Dusk);
        yield return new("bg/panel_paper", 1080, 960, Panels.Paper);
        yield return new("bg/panel_storm", 1080, 960, OpenSea.PanelStorm);
        yield return new("bg/panel_fog", 1080, 960, Island.PanelFog);
        yield return new("bg/watch_house", 1080, 960, WatchHouse.Panel);
    }
}
