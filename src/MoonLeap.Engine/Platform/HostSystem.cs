namespace MoonLeap.Engine;

/// <summary>The desktop systems the game ships for; each has its own data folder and link opener.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

public static class HostSystems
{
    /// <summary>The system the game runs on (anything that is neither Windows nor macOS goes the Linux way).</summary>
    public static HostSystem Current { get; } =
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;
}
