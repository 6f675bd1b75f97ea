using System.Numerics;
using System.Runtime.CompilerServices;
using MoonLeap.Engine;

namespace MoonLeap.Desktop;

/// <summary>
/// A fingerprint of everything the renderers would draw: the camera's view, every visible sprite and
/// particle (picture, place, turn, size, tint) and every shown widget (place, size, tint, picture, text,
/// hover and focus), with the pictures' versions. Two frames with the same fingerprint draw the same
/// picture, so an idle screen (a menu with nothing moving, a dialog over a paused play) need not be drawn
/// again. Walking the scene costs a few microseconds; drawing it, milliseconds. Whatever the renderers
/// come to draw must be hashed here too (a test lists the drawn types' properties).
/// </summary>
internal sealed class PictureSignature
{
    private ulong _hash;

    public ulong Of(Scene? scene, Scene persistent, ScreenFade fade, int windowWidth, int windowHeight)
    {
        _hash = 14695981039346656037UL;
        Add(windowWidth);
        Add(windowHeight);
        // The old scene's last picture darkening over the new one.
        Add(fade.Active ? fade.Darkness : -1f);
        if (scene != null)
        {
            AddWorld(scene);
            AddCanvases(scene);
        }

        AddCanvases(persistent);
        return _hash;
    }

    private void AddWorld(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera == null)
        {
            return;
        }

        Add(camera.ViewCentre);
        Add(camera.ViewHalfHeight);
        Add(camera.pictureOffset);
        Add(camera.backgroundColor);
        var renderables = scene.RenderablesInDrawOrder();
        Add(renderables.Count);
        for (var i = 0; i < renderables.Count; i++)
        {
            var r = renderables[i];
            if (!r.IsVisible)
            {
                continue;
            }

            Add(i);
            var t = r.transform;
            Add(t.position);
            Add(t.eulerAngles);
            Add(t.lossyScale);
            switch (r)
            {
                case SpriteRenderer sr:
                    Add(sr.sprite);
                    Add(sr.color);
                    Add((sr.flipX ? 1 : 0) | (sr.flipY ? 2 : 0));
                    Add(sr.cropBottom);
                    Add(sr.drawnSize);
                    Add(sr.pictureScale);
                    break;
                case ParticleEffect pe:
                    Add(pe.sprite);
                    var particles = pe.Particles;
                    Add(particles.Length);
                    for (var k = 0; k < particles.Length; k++)
                    {
                        ref readonly var p = ref particles[k];
                        var (color, size) = pe.Look(p);
                        Add(p.Position);
                        Add(p.Spin);
                        Add(size);
                        Add(color);
                    }

                    break;
            }
        }
    }

    private void AddCanvases(Scene scene)
    {
        var canvases = scene.CanvasList;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.gameObject.activeInHierarchy)
            {
                Add(c.sortOrder);
                AddTree(c.gameObject);
            }
        }
    }

    private void AddTree(GameObject obj)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }

        var widget = obj.GetComponent<Widget>();
        if (widget is { enabled: true })
        {
            Add(widget.x);
            Add(widget.y);
            Add(widget.width);
            Add(widget.height);
            Add(widget.color);
            switch (widget)
            {
                case Button b:
                    Add(b.sprite);
                    Add(b.CurrentTint);
                    Add((b.IsFocused ? 1 : 0) | (b.IsHovered ? 2 : 0) | (b.interactable ? 4 : 0));
                    Add(b.outline);
                    Add(b.outlineColor);
                    Add(b.cornerRadius);
                    break;
                case Image image:
                    Add(image.sprite);
                    Add(image.outline);
                    Add(image.outlineColor);
                    Add(image.cornerRadius);
                    Add(image.preserveAspect ? 1 : 0);
                    break;
                case RawImage raw:
                    Add(raw.texture);
                    break;
                case Text text:
                    // Every change of the text is counted (reading the text could build it).
                    Add(text.changeCount);
                    Add(text.fontSize);
                    Add((int)text.alignment | (text.middle ? 8 : 0) | (text.shadow ? 16 : 0) | (text.bold ? 32 : 0));
                    Add((int)text.face);
                    break;
            }
        }
        else
        {
            Add(-1);
        }

        var t = obj.transform;
        Add(t.childCount);
        for (var i = 0; i < t.childCount; i++)
        {
            AddTree(t.GetChild(i).gameObject);
        }
    }

    private void Add(Sprite? sprite)
    {
        if (sprite == null)
        {
            Add(0);
            return;
        }

        Add(RuntimeHelpers.GetHashCode(sprite));
        Add(sprite.Texture);
    }

    private void Add(Engine.Texture? texture)
    {
        Add(texture == null ? 0 : RuntimeHelpers.GetHashCode(texture));
        Add(texture?.Version ?? 0);
    }

    private void Add(Engine.Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    private void Add(int v) => _hash = (_hash ^ (uint)v) * 1099511628211UL;
}
