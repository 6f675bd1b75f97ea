using System.Reflection;
using MoonLeap.Engine;
using MoonLeap.Tests;

namespace MoonLeap.Game.Tests.Core;

/// <summary>
/// A static of the game that holds a scene object belongs to one run: once the run's host is gone, none may
/// still hold one of its objects, or the next run's first instance would give way to a dead one.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class RunEndTests
{
    private static readonly Type[] GameTypes = typeof(GameManager).Assembly.GetTypes();

    /// <summary>Every static field of the game that can hold a behaviour (directly or as an interface one serves).</summary>
    private static readonly FieldInfo[] SingletonFields = GameTypes
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && HoldsBehaviour(f.FieldType))
        .ToArray();

    private static bool HoldsBehaviour(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && GameTypes.Any(t => typeof(Component).IsAssignableFrom(t) && type.IsAssignableFrom(t)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_singleton_outlives_its_run(bool leftWithoutEnd)
    {
        Assert.Contains(SingletonFields, f => f.DeclaringType == typeof(saveData));
        var made = new HashSet<FieldInfo>();
        var game = new TestGame("moonleap-run-end-", seed: 3);
        TestGame? next = null;
        try
        {
            var host = game.Host;
            host.LoadSceneNow(GameScenes.Boot);
            foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.LevelSelection, GameScenes.Shop, GameScenes.Gameplay })
            {
                host.LoadSceneNow(scene);
                for (var i = 0; i < 3; i++)
                {
                    host.Step();
                    NoteLive(made);
                }
            }

            PushBanner.Show(new PushNotification("a title", "a body"));
            host.Step();
            NoteLive(made);

            if (leftWithoutEnd)
            {
                // A tool that forgot to end its run: the next run's start ends it.
                next = new TestGame("moonleap-run-end-next-");
                Assert.Same(next.Run, GameRun.Current);
            }
            else
            {
                game.Dispose();
                Assert.Null(Host.Current);
            }

            var left = SingletonFields.Where(f => f.GetValue(null) != null).Select(Name).ToArray();
            Assert.True(left.Length == 0, "still set after the run: " + string.Join(", ", left));

            // A singleton the run never made would pass unchecked.
            var neverMade = SingletonFields.Where(f => !made.Contains(f)).Select(Name).ToArray();
            Assert.True(neverMade.Length == 0, "never set during the run: " + string.Join(", ", neverMade));
        }
        finally
        {
            next?.Dispose();
            game.Dispose();
        }
    }

    private static void NoteLive(HashSet<FieldInfo> made)
    {
        foreach (var f in SingletonFields)
        {
            if (f.GetValue(null) != null)
            {
                made.Add(f);
            }
        }
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;
}
