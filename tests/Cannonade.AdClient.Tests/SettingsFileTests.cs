/*
 * Checks that Load turns an endless device, an oversized file, a folder and an impossible path
 * into a one-line AdSettingsException. The rows use placeholders because the temporary folder's
 * name is known only at run time; Fill puts the real paths into both the input and the expected
 * message.
 */
using Cannonade.AdClient;

namespace Cannonade.AdClient.Tests;

public sealed class SettingsFileTests
{
    [Theory]
    [InlineData("/dev/zero", "/dev/zero: $: expected a settings file of at most 64 KiB")]
    [InlineData("{oversize}", "{oversize}: $: expected a settings file of at most 64 KiB")]
    [InlineData("{folder}", "{folder}: $: expected a readable file: ")]
    [InlineData("a\0b.json", "a?b.json: $: expected a readable file: ")]
    public void Load_refuses_what_is_not_a_small_readable_file_in_one_line(string path, string message)
    {
        if (path.StartsWith("/dev/", StringComparison.Ordinal) && !OperatingSystem.IsLinux())
        {
            Assert.Skip("/dev/zero is a Linux device");
        }

        var folder = Directory.CreateTempSubdirectory("ad-settings-");
        try
        {
            var oversize = Path.Combine(folder.FullName, "oversize.json");
            // Two bytes over the limit, yet valid JSON, so only the size can cause the refusal.
            File.WriteAllText(oversize, new string(' ', SimulatedNetworkSettings.MaxFileBytes) + "{}");
            string Fill(string text) => text.Replace("{oversize}", oversize, StringComparison.Ordinal).Replace("{folder}", folder.FullName, StringComparison.Ordinal);

            var thrown = Assert.Throws<AdSettingsException>(() => SimulatedNetworkSettings.Load(Fill(path)));

            // Only the start is compared, as some messages go on with the reason the read failed.
            Assert.StartsWith(Fill(message), thrown.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', thrown.Message);
            Assert.DoesNotContain('\0', thrown.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
