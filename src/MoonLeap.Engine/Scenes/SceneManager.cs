namespace MoonLeap.Engine;

/// <summary>Static view of the host's scenes, for behaviours.</summary>
public static class SceneManager
{
    /// <summary>Name of the active scene, or "" when none is loaded.</summary>
    public static string ActiveSceneName => Host.Current?.ActiveScene?.Name ?? "";

    public static Scene? ActiveScene => Host.Current?.ActiveScene;

    /// <summary>Starts loading a registered scene over the next frames.</summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        var host = Host.Current ?? throw new InvalidOperationException("No engine host is running.");
        return host.LoadSceneAsync(name);
    }

    /// <summary>The first behaviour of type T in the active scene or among the objects that survive loads.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        var host = Host.Current;
        if (host == null)
        {
            return null;
        }

        return host.ActiveScene?.FindBehaviour<T>() ?? host.PersistentScene.FindBehaviour<T>();
    }
}
