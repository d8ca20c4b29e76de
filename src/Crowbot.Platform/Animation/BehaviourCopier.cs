// [Serializable] and [NonSerialized] mark what a copy carries, as they do for scene object copies.
#pragma warning disable SYSLIB0050

using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Makes an animator's own copy of a state behaviour template. The copy is constructed fresh (so fields marked
/// [NonSerialized] keep their initial values) and then takes every other field of the template: values as
/// they are, lists, arrays and [Serializable] records copied element by element so that two animators never
/// share a list, and references to scene objects and assets kept.
/// </summary>
internal static class BehaviourCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static StateMachineBehaviour Copy(StateMachineBehaviour template)
    {
        Type type = template.GetType();
        StateMachineBehaviour copy;
        try
        {
            copy = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            copy = (StateMachineBehaviour)RuntimeHelpers.GetUninitializedObject(type);
        }
        CopyFields(template, copy, typeof(StateMachineBehaviour));
        return copy;
    }

    private static void CopyFields(object from, object to, Type stopAt)
    {
        foreach (FieldInfo f in FieldsOf(from.GetType(), stopAt)) f.SetValue(to, CloneValue(f.GetValue(from)));
    }

    private static object? CloneValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
            case EngineObject:
            case Delegate:
                return value;
            case Array arr:
            {
                Type et = arr.GetType().GetElementType()!;
                if (et.IsValueType || et == typeof(string)) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i)), i);
                return copy;
            }
        }
        Type t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (object? item in src) copy.Add(CloneValue(item));
            return copy;
        }
        if ((t.Attributes & TypeAttributes.Serializable) != 0 && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            object copy = Activator.CreateInstance(t)!;
            CopyFields(value, copy, typeof(object));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type, Type stopAt)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }
}
