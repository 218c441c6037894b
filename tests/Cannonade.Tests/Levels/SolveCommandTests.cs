namespace Cannonade.Tests.Levels;

using Cannonade.Tests.Hosting;

/// <summary><c>--solve</c> names a level of the catalogue; anything else is one line and exit code 2, before any play.</summary>
public sealed class SolveCommandTests
{
    [Theory]
    [InlineData("0", "--solve expects a level number from 1 to ")]
    [InlineData("99", "--solve expects a level number from 1 to ")]
    [InlineData("nowhere.json", "or a level file listed in ")]
    public void A_level_the_catalogue_does_not_list_is_refused_naming_the_catalogue(string level, string expected)
    {
        var (code, output) = HostProcess.Run(["--solve", level], TimeSpan.FromSeconds(60));

        Assert.Equal(2, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("catalogue.json", line, StringComparison.Ordinal);
    }
}
