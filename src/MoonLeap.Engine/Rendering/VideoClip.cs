namespace MoonLeap.Engine;

/// <summary>A short clip: frames drawn in code into the player's texture, with one or more audio tracks.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, int width, int height, int frameCount, float framesPerSecond, Action<Texture, int> drawFrame, int audioTracks = 1)
    {
        Name = name;
        Width = width;
        Height = height;
        FrameCount = frameCount;
        FramesPerSecond = framesPerSecond;
        DrawFrame = drawFrame;
        AudioTrackCount = audioTracks;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public int FrameCount { get; }

    public float FramesPerSecond { get; }

    public int AudioTrackCount { get; }

    /// <summary>Draws frame n into the texture.</summary>
    public Action<Texture, int> DrawFrame { get; }
}
