using System.Reflection;
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests;

/// <summary>Dependencies point one way: the engine knows no game, the game knows neither the window nor the autopilot.</summary>
public sealed class LayerTests
{
    [Theory]
    [InlineData(typeof(Host), "MoonLeap.Game")]
    [InlineData(typeof(Host), "MoonLeap.Desktop")]
    [InlineData(typeof(Host), "Raylib-cs")]
    [InlineData(typeof(GameManager), "MoonLeap.Autopilot")]
    [InlineData(typeof(GameManager), "MoonLeap.Desktop")]
    [InlineData(typeof(GameManager), "Raylib-cs")]
    [InlineData(typeof(Autopilot.Pilot), "MoonLeap.Desktop")]
    public void An_assembly_does_not_reference_a_layer_above_it(Type inAssembly, string forbidden)
    {
        var references = inAssembly.Assembly.GetReferencedAssemblies();
        Assert.DoesNotContain(references, r => r.Name == forbidden);
    }

    [Fact]
    public void The_game_project_does_not_reference_the_autopilot_project()
    {
        // An unused project reference leaves no trace in the assembly: the project file is read as well.
        var project = FindUp(Path.Combine("src", "MoonLeap.Game", "MoonLeap.Game.csproj"));
        var text = File.ReadAllText(project);
        Assert.DoesNotContain("MoonLeap.Autopilot.csproj", text, StringComparison.Ordinal);
        Assert.DoesNotContain("MoonLeap.Desktop.csproj", text, StringComparison.Ordinal);
    }

    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("not found above the test folder", relative);
    }
}
