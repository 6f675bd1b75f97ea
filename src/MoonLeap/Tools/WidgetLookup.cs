using System.Numerics;
using System.Reflection;
using MoonLeap.Engine;
using MoonLeap.Game;

namespace MoonLeap;

/// <summary>
/// Finds a widget by name: a field of the scene's screen controller (startButton, PauseButton, …), else an
/// object of that name; a shown one, or with <c>shownOnly</c> false also a hidden one (a widget of a dialog
/// not yet open, at the place it takes once shown).
/// </summary>
public static class WidgetLookup
{
    public static Widget? Find(Host host, string name, bool shownOnly = true)
    {
        var controller = SceneManager.FindObjectOfType<UIHandler>();
        if (controller != null)
        {
            var field = typeof(UIHandler).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field?.GetValue(controller) is Widget fromField && (fromField.IsShown || !shownOnly))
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
            if (obj.name == name && (obj.activeInHierarchy || !shownOnly) && obj.GetComponent<Widget>() is { } w)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>
    /// The centre of a shown widget in canvas pixels, when a click there lands on it (or inside it); else null.
    /// A script clicks only what the player could: not a hidden button, nor one a dialog covers.
    /// </summary>
    public static Vector2? Centre(Host host, string name)
    {
        if (Find(host, name) is not { } widget)
        {
            return null;
        }

        var (left, top) = widget.CanvasPosition;
        var centre = new Vector2(left + widget.width * 0.5f, top + widget.height * 0.5f);
        for (var t = host.WidgetAt(centre)?.transform; t != null; t = t.parent)
        {
            if (t.gameObject == widget.gameObject)
            {
                return centre;
            }
        }

        return null;
    }
}
