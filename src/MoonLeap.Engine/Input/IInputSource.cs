namespace MoonLeap.Engine;

/// <summary>Fills in the device state of each logic frame: the desktop window, or a script for tests and bots.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every logic step with the frame cleared; sets what is held this frame.</summary>
    void Poll(InputFrame frame, long frameNumber);
}
