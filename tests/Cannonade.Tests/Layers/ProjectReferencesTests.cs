namespace Cannonade.Tests.Layers;

using System.Reflection;
using System.Runtime.CompilerServices;
using System.Xml.Linq;

/// <summary>
/// The simulation's projects (and the services they call) stand on their own: none of them
/// references the host, the studio, persistence or any other project that may do I/O for the
/// player. Checked twice: in the project files, and in what the compiled assemblies reference.
/// </summary>
public sealed class ProjectReferencesTests
{
    // The projects the simulation is built from; they may reference one another and nothing else of ours.
    private static readonly string[] SimulationSide = ["Cannonade.Engine", "Cannonade.Graphs", "Cannonade.Game", "Cannonade.AdClient", "Cannonade.Analytics"];

    public static TheoryData<string> SimulationProjects => [.. SimulationSide];

    [Theory]
    [MemberData(nameof(SimulationProjects))]
    public void A_simulation_project_file_names_only_simulation_projects(string project)
    {
        var file = Path.Combine(SourceFolder(), project, project + ".csproj");

        var referenced = XDocument.Load(file).Descendants("ProjectReference")
            .Select(reference => Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/')));

        Assert.All(referenced, name => Assert.Contains(name, SimulationSide));
    }

    [Theory]
    [MemberData(nameof(SimulationProjects))]
    public void A_simulation_assembly_references_only_simulation_assemblies(string project)
    {
        var assembly = Assembly.Load(project);

        var ours = assembly.GetReferencedAssemblies().Select(name => name.Name!).Where(name => name == "Cannonade" || name.StartsWith("Cannonade.", StringComparison.Ordinal));

        Assert.All(ours, name => Assert.Contains(name, SimulationSide));
    }

    [Fact]
    public void The_host_references_the_studio_and_persistence_and_they_reference_no_host()
    {
        var host = Assembly.Load("Cannonade").GetReferencedAssemblies().Select(name => name.Name).ToList();
        Assert.Contains("Cannonade.Studio", host);
        Assert.Contains("Cannonade.Persistence", host);

        foreach (var tool in new[] { "Cannonade.Studio", "Cannonade.Persistence" })
        {
            Assert.DoesNotContain("Cannonade", Assembly.Load(tool).GetReferencedAssemblies().Select(name => name.Name));
        }
    }

    private static string SourceFolder([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src"));
}
