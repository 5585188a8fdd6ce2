using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Tilepark.Engine;

/// <summary>
/// Deep copy of an object tree into a world. Component fields are copied; any reference that
/// pointed inside the source tree (objects, transforms, components, also inside arrays, lists
/// and delegates) is remapped to its counterpart in the copy. Plain data held in arrays, lists
/// and [Serializable] classes is copied too, so copies never share per-instance tables.
/// </summary>
/// <remarks>
/// A city load copies thousands of trees, so each component class and each [Serializable]
/// class gets one compiled routine, built on first use: fields are read and written directly
/// and the field's declared type decides how it is copied. Where the declared type cannot tell
/// (object, an interface, a class that a copyable one may derive from), the value's own type
/// decides at run time, with the same rules.
/// </remarks>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, ComponentPlan> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyScope, object>?> RecordCopiers = new();

    private static readonly MethodInfo RefMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.Ref))!;
    private static readonly MethodInfo ArrayMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.CopyArray))!;
    private static readonly MethodInfo ListMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.CopyList))!;
    private static readonly MethodInfo DelegateMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.CopyDelegate))!;
    private static readonly MethodInfo ValueMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.CopyValue))!;
    private static readonly MethodInfo RecordMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.CopyRecord))!;
    private static readonly MethodInfo RememberMethod = typeof(CopyScope).GetMethod(nameof(CopyScope.Remember))!;

    // One scope per thread is kept for the next copy; a copy started from inside another (an
    // Awake that instantiates) finds none and makes its own.
    [ThreadStatic] private static CopyScope? _spareScope;

    public static GameObject Instantiate(World world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed)
        {
            throw new ArgumentException($"'{original.name}' was destroyed and cannot be copied.", nameof(original));
        }
        CopyScope scope = _spareScope ?? new CopyScope();
        _spareScope = null;
        try
        {
            GameObject root = CopyTree(world, original, null, scope);

            foreach ((Component from, Component to, ComponentPlan plan) in scope.pairs)
            {
                plan.copyFields(from, to, scope);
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

            foreach ((_, Component to, _) in scope.pairs)
            {
                scope.created.Add(to);
            }
            try
            {
                world.AwakeTree(scope.created);
            }
            catch
            {
                // A copy whose Awake or OnEnable threw would stand half made in the scene (drawn,
                // never started): it goes at the frame's end and the caller hears why.
                world.Destroy(root);
                throw;
            }
            return root;
        }
        finally
        {
            scope.Clear();
            _spareScope = scope;
        }
    }

    private static GameObject CopyTree(World world, GameObject src, Transform? parent, CopyScope scope)
    {
        var copy = new GameObject(src.name) { tag = src.tag };
        copy.layer = src.layer;
        copy.transform.CopyLocalFrom(src.transform);
        copy.SetActiveRaw(src.activeSelf);
        world.Register(copy);
        // Linked while it has no children yet, so marking its pose changed walks no subtree.
        if (parent != null)
        {
            copy.transform.SetParentRaw(parent);
        }
        scope.map[src] = copy;
        scope.map[src.transform] = copy.transform;
        copy.ReserveComponents(src.componentList.Count);
        copy.transform.ReserveChildren(src.transform.childCount);
        foreach (Component c in src.componentList)
        {
            if (c.destroyed)
            {
                continue;
            }
            ComponentPlan plan = ComponentPlans.GetOrAdd(c.GetType(), static t => BuildPlan(t));
            Component clone = plan.create();
            clone.gameObject = copy;
            clone.hooks = c.hooks;
            clone.enabledRaw = c.enabled;
            copy.AttachCopied(clone);
            scope.map[c] = clone;
            scope.pairs.Add((c, clone, plan));
        }
        foreach (Transform child in src.transform.childList)
        {
            CopyTree(world, child.gameObject, copy.transform, scope);
        }
        return copy;
    }

    // ---------------------------------------------------------------- building the routines

    private sealed record ComponentPlan(Func<Component> create, Action<Component, Component, CopyScope> copyFields);

    private static ComponentPlan BuildPlan(Type type)
    {
        Func<Component> create = Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
        ParameterExpression from = Expression.Parameter(typeof(Component), "from");
        ParameterExpression to = Expression.Parameter(typeof(Component), "to");
        ParameterExpression scope = Expression.Parameter(typeof(CopyScope), "scope");
        BlockExpression body = FieldCopies(type, typeof(Component), scope, Expression.Convert(from, type), Expression.Convert(to, type), null, returnCopy: false);
        return new ComponentPlan(create, Expression.Lambda<Action<Component, Component, CopyScope>>(body, from, to, scope).Compile());
    }

    /// <summary>
    /// A block that takes the source and the copy into variables of the class, runs
    /// <paramref name="withCopy"/> on the copy, copies every instance field the class and its
    /// bases declare below <paramref name="stop"/>, and ends with the copy or with nothing.
    /// </summary>
    private static BlockExpression FieldCopies(Type type, Type stop, ParameterExpression scope, Expression source, Expression copy,
        Func<ParameterExpression, Expression>? withCopy, bool returnCopy)
    {
        ParameterExpression src = Expression.Variable(type, "src");
        ParameterExpression dst = Expression.Variable(type, "dst");
        var body = new List<Expression> { Expression.Assign(src, source), Expression.Assign(dst, copy) };
        if (withCopy != null)
        {
            body.Add(withCopy(dst));
        }
        for (Type? t = type; t != null && t != stop; t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // [NonSerialized] marks a live object's own bookkeeping (the renderer's, say): a copy starts without it.
                if (!f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    body.Add(CopyField(f, src, dst, scope));
                }
            }
        }
        body.Add(returnCopy ? Expression.Convert(dst, typeof(object)) : Expression.Empty());
        return Expression.Block([src, dst], body);
    }

    /// <summary>A class whose instances are copied field by field; any other class is shared.</summary>
    private static bool IsRecord(Type type) =>
        !type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The copy routine of a record class (see <see cref="IsRecord"/>); null for any other class.</summary>
    private static Func<object, CopyScope, object>? BuildRecordCopier(Type type)
    {
        if (!IsRecord(type))
        {
            return null;
        }
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        ParameterExpression scope = Expression.Parameter(typeof(CopyScope), "scope");
        // Known before its fields are copied, so a cycle back to it finds the copy.
        BlockExpression body = FieldCopies(type, typeof(object), scope, Expression.Convert(value, type), Expression.New(type),
            dst => Expression.Call(scope, RememberMethod, value, dst), returnCopy: true);
        return Expression.Lambda<Func<object, CopyScope, object>>(body, value, scope).Compile();
    }

    private static Expression CopyField(FieldInfo f, ParameterExpression src, ParameterExpression dst, ParameterExpression scope)
    {
        Type type = f.FieldType;
        if (type.IsPointer || type.IsByRefLike)
        {
            // Nothing of the kind is copied today; reflection keeps such a field working all the same.
            return Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
                dst, Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.GetValue))!, src));
        }
        Expression value = CopyExpression(Expression.Field(src, f), type, scope);
        if (!f.IsInitOnly)
        {
            return Expression.Assign(Expression.Field(dst, f), value);
        }
        // A readonly field is written as reflection would write it; expressions cannot, a small emitted setter can.
        return Expression.Invoke(Expression.Constant(ReadonlySetter(f)), Expression.Convert(dst, typeof(object)), value);
    }

    /// <summary>The copy of a value of the declared type: decided here when the type says enough, at run time otherwise.</summary>
    private static Expression CopyExpression(Expression read, Type type, ParameterExpression scope)
    {
        switch (Classify(type))
        {
            case Kind.Plain:
                return read;
            case Kind.Reference:
                return Expression.Call(scope, RefMethod.MakeGenericMethod(type), read);
            case Kind.Array:
                return Expression.Call(scope, ArrayMethod.MakeGenericMethod(type.GetElementType()!), read);
            case Kind.List:
                return Expression.Call(scope, ListMethod.MakeGenericMethod(type.GetGenericArguments()[0]), read);
            case Kind.Delegate:
                return Expression.Convert(Expression.Call(scope, DelegateMethod, read), type);
            case Kind.Record:
                return Expression.Convert(Expression.Call(scope, RecordMethod, read), type);
            default:
                return Expression.Convert(Expression.Call(scope, ValueMethod, Expression.Convert(read, typeof(object))), type);
        }
    }

    private enum Kind
    {
        /// <summary>Copied as it is: numbers, texts, enums, structs, and sealed classes that are shared.</summary>
        Plain,
        Reference,
        Array,
        List,
        Delegate,
        Record,
        /// <summary>The declared type does not say; the value's own type decides.</summary>
        Dynamic,
    }

    private static Kind Classify(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            // Structs are copied by value; their reference members keep pointing where they did.
            return Kind.Plain;
        }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return Kind.Reference;
        }
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            return Kind.Delegate;
        }
        if (type.IsSZArray && !type.GetElementType()!.IsPointer)
        {
            return Kind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Kind.List;
        }
        if (type.IsSealed && !type.IsArray)
        {
            // A sealed class is always exactly itself: a copyable record or a shared object.
            return IsRecord(type) ? Kind.Record : Kind.Plain;
        }
        return Kind.Dynamic;
    }

    private static Func<object, CopyScope, object>? RecordCopierFor(Type type) =>
        RecordCopiers.GetOrAdd(type, static t => BuildRecordCopier(t));

    private static Delegate ReadonlySetter(FieldInfo f)
    {
        var method = new DynamicMethod($"set_{f.Name}", null, [typeof(object), f.FieldType], typeof(TemplateCopier).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate(typeof(Action<,>).MakeGenericType(typeof(object), f.FieldType));
    }

    /// <summary>How element values of T are copied, worked out once per element type.</summary>
    private static class Elements<T>
    {
        public static readonly Kind kind = Classify(typeof(T)) switch
        {
            Kind.Plain => Kind.Plain,
            Kind.Reference => Kind.Reference,
            _ => Kind.Dynamic,
        };
    }

    // ---------------------------------------------------------------- one copy's state

    /// <summary>What one copy has made so far: the source's objects, components and records to their copies.</summary>
    private sealed class CopyScope
    {
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to, ComponentPlan plan)> pairs = new();
        public readonly List<Component> created = new();

        public void Clear()
        {
            map.Clear();
            pairs.Clear();
            created.Clear();
        }

        public void Remember(object source, object copy) => map[source] = copy;

        public T? Ref<T>(T? value) where T : class =>
            value != null && map.TryGetValue(value, out object? mapped) ? (T)mapped : value;

        public T[]? CopyArray<T>(T[]? array)
        {
            if (array == null)
            {
                return null;
            }
            if (array.GetType() != typeof(T[]))
            {
                // An array of a derived element type held in a base-typed field: copied as its own type.
                return (T[]?)CopyValue(array);
            }
            var copy = new T[array.Length];
            switch (Elements<T>.kind)
            {
                case Kind.Plain:
                    Array.Copy(array, copy, array.Length);
                    break;
                case Kind.Reference:
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy[i] = array[i] is object item && map.TryGetValue(item, out object? mapped) ? (T)mapped : array[i];
                    }
                    break;
                default:
                    for (int i = 0; i < array.Length; i++)
                    {
                        copy[i] = (T)CopyValue(array[i])!;
                    }
                    break;
            }
            return copy;
        }

        public List<T>? CopyList<T>(List<T>? list)
        {
            if (list == null)
            {
                return null;
            }
            if (list.GetType() != typeof(List<T>))
            {
                return (List<T>?)CopyValue(list);
            }
            var copy = new List<T>(list.Count);
            switch (Elements<T>.kind)
            {
                case Kind.Plain:
                    copy.AddRange(list);
                    break;
                case Kind.Reference:
                    foreach (T item in list)
                    {
                        copy.Add(item is object o && map.TryGetValue(o, out object? mapped) ? (T)mapped : item);
                    }
                    break;
                default:
                    foreach (T item in list)
                    {
                        copy.Add((T)CopyValue(item)!);
                    }
                    break;
            }
            return copy;
        }

        public object? CopyRecord(object? value)
        {
            if (value == null)
            {
                return null;
            }
            return map.TryGetValue(value, out object? done) ? done : RecordCopierFor(value.GetType())!(value, this);
        }

        public Delegate? CopyDelegate(Delegate? d)
        {
            if (d == null)
            {
                return null;
            }
            if (d.HasSingleTarget)
            {
                return d.Target != null && map.TryGetValue(d.Target, out object? target) ? Delegate.CreateDelegate(d.GetType(), target, d.Method) : d;
            }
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

        /// <summary>The copy of a value whose declared type did not say what it is.</summary>
        public object? CopyValue(object? value)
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
                    return CopyDelegate(d);
            }
            Type type = value.GetType();
            if (type.IsValueType)
            {
                return value;
            }
            if (value is Array array)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i)), i);
                }
                return copy;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (object? item in source)
                {
                    copy.Add(CopyValue(item));
                }
                return copy;
            }
            if (map.TryGetValue(value, out object? done))
            {
                return done;
            }
            // Services, textures and other shared objects stay shared.
            return RecordCopierFor(type) is { } copier ? copier(value, this) : value;
        }
    }
}
