namespace MoonLeap.Engine;

/// <summary>An asynchronous scene load: it runs over several frames, then the new scene replaces the old one.</summary>
public sealed class SceneLoad
{
    /// <summary>Frames a load takes before the new scene is built and made active.</summary>
    internal const int StepsToLoad = 4;

    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>From 0 to 1; 0.9 while the new scene waits to be activated, 1 once done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    internal int StepsDone;
}
