using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace MoonLeap.Engine;

/// <summary>
/// Deep copy of a template object tree: the objects, their transforms and every component. Components are
/// member-wise clones; then, in each game behaviour, every field that refers to an object, transform or
/// component inside the template tree is pointed at its copy, and every array or list field gets a copy of
/// its own whose elements are remapped the same way. References outside the tree (the ball, assets,
/// managers) are kept. Engine components keep their settings but start with fresh run-time state.
/// The copy is placed before any Awake runs, so Awake sees where the copy stands.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>The fields the remapping reads: a component's own, public or not, and those of its base classes.</summary>
    internal const DynamicallyAccessedMemberTypes CopiedFields =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited;

    private static readonly Dictionary<Type, FieldInfo[]> s_fieldCache = new();
    private static readonly Assembly s_engineAssembly = typeof(ObjectCopier).Assembly;

    public static GameObject Copy(GameObject template, Scene scene, Vector3 position)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>();
        var root = CopyTree(template, null, map, copies);
        root.transform.position = position;
        root.transform.eulerAngles = Vector3.Zero;

        foreach (var obj in copies)
        {
            foreach (var c in obj._components)
            {
                Remap(c, map);
            }
        }

        foreach (var obj in copies)
        {
            scene.AddObject(obj);
            foreach (var c in obj._components)
            {
                scene.Register(c);
            }
        }

        root.RecomputeActiveSilently();
        if (scene.IsUnderConstruction)
        {
            // Copies made while a scene is built wake with the rest of the scene.
            return root;
        }

        foreach (var obj in copies)
        {
            for (var i = 0; i < obj._components.Count; i++)
            {
                if (obj._components[i] is Behaviour b && obj.activeInHierarchy && !obj.IsDestroyRequested)
                {
                    b.RunAwake();
                    if (b.enabled && obj.activeInHierarchy)
                    {
                        b.RunEnable();
                    }
                }
            }
        }

        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<GameObject> copies)
    {
        var copy = GameObject.CreateDetached(source.name, source.tag);
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }

        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localScale = source.transform.localScale;
        copy.transform.eulerAngles = source.transform.eulerAngles;
        parent?.transform.AddChildRaw(copy.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copies.Add(copy);

        foreach (var c in source._components)
        {
            var clone = c.CloneForCopy();
            clone.gameObject = copy;
            clone.InstanceId = Component.NextId();
            clone._listedIn = null;
            clone.ResetCopiedState();
            copy._components.Add(clone);
            map[c] = clone;
        }

        for (var i = 0; i < source.transform.childCount; i++)
        {
            CopyTree(source.transform.GetChild(i).gameObject, copy, map, copies);
        }

        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        if (c.GetType().Assembly == s_engineAssembly)
        {
            return;
        }

        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value == null)
            {
                continue;
            }

            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(c, mapped);
            }
            else if (value is Array array)
            {
                field.SetValue(c, CopyArray(array, map));
            }
            else if (IsList(value.GetType()))
            {
                field.SetValue(c, CopyList((IList)value, map));
            }
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        if (array.Rank != 1 || array.GetType().GetElementType()!.IsValueType)
        {
            return copy;
        }

        for (var i = 0; i < copy.Length; i++)
        {
            var v = copy.GetValue(i);
            if (v != null && map.TryGetValue(v, out var m))
            {
                copy.SetValue(m, i);
            }
        }

        return copy;
    }

    // The list's class is some List<T>: the dependency keeps List's constructors, and a native build has
    // them for every List<T> it ever makes, so the list's own type can always be made again.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> comes here, whose constructors are kept by the dependency above.")]
    private static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var result = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        var remap = !list.GetType().GetGenericArguments()[0].IsValueType;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            result.Add(remap && v != null && map.TryGetValue(v, out var m) ? m : v);
        }

        return result;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(CopiedFields)] Type type)
    {
        lock (s_fieldCache)
        {
            if (s_fieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            // Read-only fields are included: a list made in a field initialiser must not be shared with the template.
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t.Assembly != s_engineAssembly; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    {
                        fields.Add(f);
                    }
                }
            }

            cached = fields.ToArray();
            s_fieldCache[type] = cached;
            return cached;
        }
    }
}
