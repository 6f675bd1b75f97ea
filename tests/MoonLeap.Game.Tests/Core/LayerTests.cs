using System.Reflection;
using System.Text.RegularExpressions;
using MoonLeap.Engine;

namespace MoonLeap.Game.Tests;

/// <summary>
/// Dependencies point one way: the engine knows no game, the game knows neither the window nor the autopilot,
/// and inside the game only <c>scenes/</c>, which builds the scenes from all the other folders, knows the scenes.
/// </summary>
public sealed partial class LayerTests
{
    [Theory]
    [InlineData(typeof(Host), "MoonLeap.Game")]
    [InlineData(typeof(Host), "MoonLeap.Desktop")]
    [InlineData(typeof(Host), "Raylib-cs")]
    [InlineData(typeof(GameManager), "MoonLeap.Autopilot")]
    [InlineData(typeof(GameManager), "MoonLeap.Desktop")]
    [InlineData(typeof(GameManager), "Raylib-cs")]
    [InlineData(typeof(Autopilot.Pilot), "MoonLeap.Desktop")]
    [InlineData(typeof(MoonLeap.Desktop.DesktopWindow), "MoonLeap.Game")]
    [InlineData(typeof(MoonLeap.Desktop.DesktopWindow), "MoonLeap.Autopilot")]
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

    [Fact]
    public void Nothing_in_the_game_outside_scenes_names_a_type_declared_in_scenes()
    {
        var game = Path.GetDirectoryName(FindUp(Path.Combine("src", "MoonLeap.Game", "MoonLeap.Game.csproj")))!;
        var scenes = Path.Combine(game, "scenes") + Path.DirectorySeparatorChar;
        var sources = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllText);

        // The files use file-scoped namespaces, so a type declared at the start of a line is a top-level one
        // (nested types are private to their scene and cannot be named from outside).
        var sceneTypes = sources.Where(s => s.Key.StartsWith(scenes, StringComparison.Ordinal))
            .SelectMany(s => TopLevelType().Matches(s.Value).Select(m => m.Groups[1].Value))
            .ToHashSet();
        Assert.Contains("GameplayScene", sceneTypes);

        var named = (from source in sources
                     where !source.Key.StartsWith(scenes, StringComparison.Ordinal)
                     from type in sceneTypes
                     where Regex.IsMatch(source.Value, $@"\b{type}\b")
                     select $"{Path.GetRelativePath(game, source.Key)} names {type}").ToList();
        Assert.Empty(named);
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

    [GeneratedRegex(@"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();
}
