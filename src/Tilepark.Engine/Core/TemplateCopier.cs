using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tilepark.Engine;

/// <summary>
/// Deep copy of an object tree into a world. Component fields are copied; any reference that
/// pointed inside the source tree (objects, transforms, components, also inside arrays, lists
/// and delegates) is remapped to its counterpart in the copy. Plain data held in arrays, lists
/// and [Serializable] classes is copied too, so copies never share per-instance tables.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Lock Gate = new();

    public static GameObject Instantiate(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed)
        {
            throw new ArgumentException($"'{original.name}' was destroyed and cannot be copied.", nameof(original));
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject root = CopyTree(world, original, map, pairs);

        foreach ((Component from, Component to) in pairs)
        {
            foreach (FieldInfo f in FieldsOf(from.GetType()))
            {
                f.SetValue(to, CopyValue(f.GetValue(from), map));
            }
        }

        root.RefreshActiveRaw();
        if (parent != null)
        {
            root.transform.SetParent(parent, false);
        }
        if (position is Vector3 p)
        {
            root.transform.position = p;
        }
        if (rotation is Quaternion r)
        {
            root.transform.rotation = r;
        }

        var created = new List<Component>(pairs.Count);
        foreach ((_, Component to) in pairs)
        {
            created.Add(to);
        }
        world.AwakeTree(created);
        return root;
    }

    private static GameObject CopyTree(World world, GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(src.name) { tag = src.tag };
        copy.layer = src.layer;
        copy.transform.CopyLocalFrom(src.transform);
        copy.SetActiveRaw(src.activeSelf);
        world.Register(copy);
        map[src] = copy;
        map[src.transform] = copy.transform;
        foreach (Component c in src.components)
        {
            if (c.destroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.gameObject = copy;
            clone.hooks = c.hooks;
            clone.enabledRaw = c.enabled;
            copy.AttachCopied(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (Transform child in src.transform.children)
        {
            GameObject childCopy = CopyTree(world, child.gameObject, map, pairs);
            childCopy.transform.SetParentRaw(copy.transform);
        }
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate d:
                return CopyDelegate(d, map);
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source)
            {
                copy.Add(CopyValue(item, map));
            }
            return copy;
        }
        if (type.IsValueType)
        {
            // Structs are copied by value; their reference members keep pointing where they did.
            return value;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (map.TryGetValue(value, out object? done))
            {
                return done;
            }
            object copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (FieldInfo f in AllInstanceFields(type))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        // Services, textures and other shared objects stay shared.
        return value;
    }

    private static Delegate? CopyDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (Delegate single in d.GetInvocationList())
        {
            Delegate next = single;
            if (single.Target != null && map.TryGetValue(single.Target, out object? target))
            {
                next = Delegate.CreateDelegate(single.GetType(), target, single.Method);
            }
            result = Delegate.Combine(result, next);
        }
        return result;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (!FieldCache.TryGetValue(type, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        list.Add(f);
                    }
                }
                fields = list.ToArray();
                FieldCache[type] = fields;
            }
            return fields;
        }
    }

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }
}
