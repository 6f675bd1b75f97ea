using System.Numerics;
using System.Reflection;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>Finds a shown widget by name: a field of the scene's screen controller (startButton, PauseButton, …), else an object of that name.</summary>
public static class WidgetLookup
{
    public static Widget? Find(Host host, string name)
    {
        var controller = SceneManager.FindObjectOfType<UIHandler>();
        if (controller != null)
        {
            var field = typeof(UIHandler).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field?.GetValue(controller) is Widget fromField && fromField.IsShown)
            {
                return fromField;
            }
        }

        var scene = host.ActiveScene;
        if (scene == null)
        {
            return null;
        }

        for (var i = 0; i < scene.ObjectCount; i++)
        {
            var obj = scene.GetObject(i);
            if (obj.name == name && obj.activeInHierarchy && obj.GetComponent<Widget>() is { } w)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The centre of a shown widget in canvas pixels, or null.</summary>
    public static Vector2? Centre(Host host, string name)
    {
        if (Find(host, name) is not { } widget)
        {
            return null;
        }

        var (left, top) = widget.CanvasPosition;
        return new Vector2(left + widget.width * 0.5f, top + widget.height * 0.5f);
    }
}
