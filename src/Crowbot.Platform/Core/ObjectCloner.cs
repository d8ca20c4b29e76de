// [Serializable] and [NonSerialized] are used here only as markers for what a copy carries, not for formatter serialization.
#pragma warning disable SYSLIB0050

using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Crowbot.Platform.Core;

/// <summary>
/// Deep copy of a scene object tree. Objects and components are created first, then every field is copied:
/// values as they are, references to objects inside the copied tree pointed at their copies, references outside
/// it (other scene objects, shared assets such as meshes, materials and clips) kept. Arrays, lists and plain
/// [Serializable] records are copied element by element. Fields marked [NonSerialized] hold run-time state and
/// are not copied. Awake and OnEnable of the copy run after all fields are in place.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// Shared by all cloners, so FieldsOf takes a lock on it. Callers receive the cached array
    /// itself and must only read it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly World _world;

    public ObjectCloner(World world) => _world = world;

    /// <summary>
    /// Works on whole objects: given a component, it copies the GameObject that holds it with all
    /// its children, then returns the matching component of the copy. Destroyed sources and
    /// anything that is not a scene object or component throw.
    /// </summary>
    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects and components can be instantiated.", nameof(original)),
        };
        if (!EngineObject.Alive(source)) throw new ArgumentException($"Cannot instantiate destroyed object '{source.name}'.");

        // Keys compare by reference, so two distinct objects that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        using (_world.BeginBuild())
        {
            copy = CopyTree(source, parent, map, pairs);
            if (parent is null)
            {
                // CopyTree carried over the local pose, which is only right under a similar
                // parent. Without a parent the world pose is used: a source at local (1,0,0) under
                // an unrotated, unscaled parent at (10,0,0) is copied to (11,0,0), not (1,0,0).
                copy.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
                copy.transform.localScale = source.transform.lossyScale;
            }
            // A position given without a rotation resets the copy to identity; it does not keep
            // the source's rotation.
            if (position is { } p) copy.transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
            Func<object?, object?> remap = v => Remap(v, map);
            // Starts only once the map covers the whole tree, so a field of the first object can
            // refer to a component on the last child and still find its copy.
            foreach (var (from, to) in pairs) CopyFields(from, to, remap);
            copy.name = source.name + "(Clone)";
        }
        return original is GameObject ? (T)(object)copy : (T)map[original];
    }

    /// <summary>
    /// Creates the parent before its children, since each child is constructed under its copied
    /// parent's transform. It fills the map and the list of component pairs but leaves component
    /// fields for the second pass.
    /// </summary>
    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, parent)
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst._activeSelf = src._activeSelf;
        dst.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        dst.transform.localScale = src.transform.localScale;
        map[src] = dst;
        // The new object already has a transform, so it is mapped but not put in the pairs: its
        // pose is set above and its hierarchy links come from construction.
        map[src.transform] = dst.transform;
        var comps = src._components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // Destroyed components get no map entry, so a field that refers to one keeps the old
            // reference.
            if (c is Transform || c.destroyed) continue;
            // The constructor runs here, so fields that CopyFields skips keep the values their
            // initializers gave them.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The enabled state belongs to Behaviour, where FieldsOf stops, so it has to be
            // carried over by hand.
            if (c is Behaviour sb && clone is Behaviour db) db.SetEnabledSilently(sb.enabled);
            dst.AttachComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        var children = src.transform._children;
        for (int i = 0; i < children.Count; i++) CopyTree(children[i].gameObject, dst.transform, map, pairs);
        return dst;
    }

    /// <summary>
    /// Serves both components and nested records. The target must have the source's type, because
    /// the field list is taken from the source alone.
    /// </summary>
    private static void CopyFields(object from, object to, Func<object?, object?> remap)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType()))
        {
            object? value = f.GetValue(from);
            f.SetValue(to, CloneValue(value, remap));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (value is Delegate d)
        {
            // A delegate bound to an object in the tree is rebuilt on that object's copy;
            // otherwise a copied button would still call the script of the source. Static methods
            // and outside targets keep the same delegate.
            if (d.Target is not null && map.TryGetValue(d.Target, out var newTarget))
            {
                return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
            }
            return d;
        }
        return map.TryGetValue(value, out var mapped) ? mapped : value;
    }

    /// <summary>
    /// The order of cases matters: engine objects and delegates must be remapped before the later
    /// tests could treat them as plain data. Nothing remembers lists or records already copied, so
    /// two fields sharing one list end up with two lists, and plain data must not form a cycle.
    /// </summary>
    private static object? CloneValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject:
            case Delegate:
                return remap(value);
            case IRemappable r:
                return r.CloneRemapped(remap);
            case Array arr:
            {
                Type et = arr.GetType().GetElementType()!;
                // Elements without references need no remapping, so a shallow array copy is
                // enough.
                if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !HasReferences(et))) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), remap), i);
                return copy;
            }
        }
        Type t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            // The count is only the starting capacity; the new list is empty until the loop fills
            // it.
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (object? item in src) copy.Add(CloneValue(item, remap));
            return copy;
        }
        // A record needs both the marker and a public parameterless constructor to be copied. A
        // class lacking either is shared with the source.
        if ((t.Attributes & TypeAttributes.Serializable) != 0 && t.GetConstructor(Type.EmptyTypes) is not null &&
            !typeof(Delegate).IsAssignableFrom(t))
        {
            object copy = Activator.CreateInstance(t)!;
            CopyFields(value, copy, remap);
            return copy;
        }
        // Assets and services (meshes, materials, clips, controllers) are shared between copies.
        return value;
    }

    /// <summary>
    /// Looks through nested structs. The test against valueType ends the recursion at primitives,
    /// since a float's own instance field is again a float. Vector3 holds three floats and gives
    /// false, so a Vector3[] is copied in one go.
    /// </summary>
    private static bool HasReferences(Type valueType) =>
        valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != valueType && HasReferences(f.FieldType)));

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Climbs one level at a time because reflection does not return a base class's private
            // fields from the derived type. It stops at the engine's base classes, whose state the
            // copy must hold for itself.
            for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) &&
                                 t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields pass this test and are copied too.
                    if (f.IsLiteral || (f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }
}
