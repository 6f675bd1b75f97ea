using System.Collections;
using System.Reflection;

namespace MoonLeap.Engine;

/// <summary>
/// Deep copy of a template object tree. Components are member-wise clones; then every field of a game
/// behaviour that refers to an object, transform or component inside the template tree (directly, or as an
/// element of a list or array) is pointed at the copy. References outside the tree are kept.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fieldCache = new();
    private static readonly Assembly s_engineAssembly = typeof(ObjectCopier).Assembly;

    public static GameObject Copy(GameObject template, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>();
        var root = CopyTree(template, null, map, copies);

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
        foreach (var obj in copies)
        {
            if (!obj.activeInHierarchy)
            {
                continue;
            }

            for (var i = 0; i < obj._components.Count; i++)
            {
                if (obj._components[i] is Behaviour b)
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
            else if (value is IList list && value is not string && IsReferenceList(field.FieldType))
            {
                field.SetValue(c, RemapList(list, map));
            }
        }
    }

    private static bool IsReferenceList(Type t)
    {
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return element != null && (element == typeof(GameObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element));
    }

    private static object RemapList(IList list, Dictionary<object, object> map)
    {
        IList result;
        if (list is Array array)
        {
            result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                var v = array.GetValue(i);
                result[i] = v != null && map.TryGetValue(v, out var m) ? m : v;
            }

            return result;
        }

        result = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var v in list)
        {
            result.Add(v != null && map.TryGetValue(v, out var m) ? m : v);
        }

        return result;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fieldCache)
        {
            if (s_fieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t.Assembly != s_engineAssembly; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !f.IsInitOnly)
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
