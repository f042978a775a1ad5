/*
 * Checks how DeviceIdentity.Resolve picks the identifier of an installation. An override comes
 * first, then a hash of machine id and user name, and only without a machine id a random value
 * kept in a device-id file. Each test uses its own temporary folder, and its file list shows
 * whether Resolve stored anything there.
 */
using Storyloom.Engine.Platform;

namespace Storyloom.Tests.Saves;

public class DeviceIdentityTests
{
    [Fact]
    public void The_identifier_is_a_hash_of_machine_and_user_that_does_not_reveal_the_machine_id()
    {
        using var folder = new SaveTestFolder();
        // The trailing newline imitates text read from a file; the same id without it must give
        // the same hash below.
        var id = DeviceIdentity.Resolve(null, folder.Root, "3d1219c7c4c5404aaa1f6d2a48adfda4\n", "lea");

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain("3d1219c7", id);
        Assert.Equal(id, DeviceIdentity.Resolve(null, folder.Root, "3d1219c7c4c5404aaa1f6d2a48adfda4", "lea"));
        // Changing the user alone, or one digit of the machine id alone, must change the result,
        // so both go into the hash.
        Assert.NotEqual(id, DeviceIdentity.Resolve(null, folder.Root, "3d1219c7c4c5404aaa1f6d2a48adfda4", "max"));
        Assert.NotEqual(id, DeviceIdentity.Resolve(null, folder.Root, "0d1219c7c4c5404aaa1f6d2a48adfda4", "lea"));
        Assert.Empty(folder.Files());
    }

    /// <summary>
    /// Null, empty and blank text all count as having no machine id.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder_and_reused(string? machineId)
    {
        using var folder = new SaveTestFolder();
        var first = DeviceIdentity.Resolve(null, folder.Root, machineId, "lea");
        var again = DeviceIdentity.Resolve(null, folder.Root, machineId, "lea");

        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, again);
        Assert.Equal(["device-id"], folder.Files());
        // Same user, other folder, other id: the value is random and not derived from the user
        // name.
        using var other = new SaveTestFolder();
        Assert.NotEqual(first, DeviceIdentity.Resolve(null, other.Root, machineId, "lea"));
    }

    [Fact]
    public void An_empty_kept_id_is_replaced_and_processes_starting_together_agree_on_one_id()
    {
        using var folder = new SaveTestFolder();
        File.WriteAllText(Path.Combine(folder.Root, DeviceIdentity.FileName), "");
        var ids = new string[8];
        // Eight parallel calls stand in for processes starting together. They all find the empty
        // file, and whichever id is stored must be returned to every one of them.
        Parallel.For(0, ids.Length, i => ids[i] = DeviceIdentity.Resolve(null, folder.Root, null, "lea"));

        Assert.Single(ids.Distinct());
        Assert.Equal(ids[0], File.ReadAllText(Path.Combine(folder.Root, DeviceIdentity.FileName)).Trim());
        Assert.Equal(["device-id"], folder.Files());
    }

    [Fact]
    public void An_override_wins_over_the_machine_and_the_kept_id()
    {
        using var folder = new SaveTestFolder();
        Assert.Equal("tester", DeviceIdentity.Resolve("tester", folder.Root, "machine", "lea"));
        Assert.Equal("tester", DeviceIdentity.Resolve("tester", folder.Root, null, "lea"));
        // Even without a machine id, an override leaves no device-id file behind.
        Assert.Empty(folder.Files());
    }

    [Fact]
    public void The_machine_id_file_is_taken_from_the_first_candidate_that_holds_one()
    {
        using var folder = new SaveTestFolder();
        var empty = Path.Combine(folder.Root, "empty");
        var placeholder = Path.Combine(folder.Root, "placeholder");
        var real = Path.Combine(folder.Root, "real");
        File.WriteAllText(empty, "\n");
        File.WriteAllText(placeholder, "uninitialized\n");
        File.WriteAllText(real, "abc123\n");

        // The missing file, the blank one and the one reading "uninitialized" are passed over in
        // turn, and the result comes back without its newline.
        Assert.Equal("abc123", DeviceIdentity.ReadMachineIdFile([Path.Combine(folder.Root, "missing"), empty, placeholder, real]));
        Assert.Null(DeviceIdentity.ReadMachineIdFile([empty, placeholder]));
        // This overload looks up the real machine, whose id differs from host to host, so only a
        // non-blank result can be required.
        Assert.False(string.IsNullOrWhiteSpace(DeviceIdentity.Resolve(null, folder.Root)));
    }
}
