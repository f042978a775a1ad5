/*
 * Checks how SoundDevice detects sound from inputs the tests supply, a card list as text and a
 * temporary runtime folder, so the results do not depend on the machine's own sound hardware.
 */
using Storyloom.Desktop.Window;

namespace Storyloom.Desktop.Tests.Window;

public sealed class SoundDeviceTests
{
    [Theory]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", true)]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_sound_card_is_one_numbered_line_of_the_kernel_list(string? cards, bool present) =>
        Assert.Equal(present, SoundDevice.HasSoundCard(cards));

    [Fact]
    public void A_sound_server_is_its_socket_in_the_runtime_folder_or_a_named_server()
    {
        var folder = Directory.CreateTempSubdirectory("storyloom-sound-").FullName;
        try
        {
            // The empty folder is probed before pipewire-0 exists, so the last result can only
            // come from that file. A plain file is enough to count as the socket.
            Assert.False(SoundDevice.HasSoundServer(folder, null));
            Assert.True(SoundDevice.HasSoundServer(folder, "tcp:localhost"));
            File.WriteAllText(Path.Combine(folder, "pipewire-0"), "");
            Assert.True(SoundDevice.HasSoundServer(folder, null));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
