namespace MoonLeap.Engine;

/// <summary>An asynchronous scene load: it runs over several frames, then the new scene replaces the old one.</summary>
public sealed class SceneLoad
{
    /// <summary>Frames a load takes before the new scene is built and made active.</summary>
    internal const int StepsToLoad = 4;

    /// <summary>Progress while the new scene is ready and waits to be activated, as players of such loaders expect.</summary>
    internal const float ReadyProgress = 0.9f;

    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>From 0 to 1; 0.9 while the new scene waits to be activated, 1 once done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>The scene was not registered, or another load replaced the scene first: this load never completes.</summary>
    public bool Failed { get; internal set; }

    internal int StepsDone;
}
