using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>The scene objects of the cloud services that the main menu and the gameplay scene hold.</summary>
public static class ServiceObjects
{
    public static void Build()
    {
        new GameObject("RemoteConfig").AddComponent<fRemoteConfig>();
        new GameObject("CloudMessaging").AddComponent<cloudMessaging>();
    }
}
