using System.Reflection;

namespace Crowbot.Platform.Core;

/// <summary>
/// Calls a named message on a behaviour through a typed delegate made once per behaviour type and message name,
/// so that a message in play (a blast's damage, an animation event) neither looks its receiver up by reflection
/// nor allocates an argument array. Every name ever sent or prepared is resolved for every behaviour type when
/// that type first gets a component; a type met before the name is resolved when the name is prepared, so the
/// lookups happen while a scene is built, not the first time a rocket lands on a kind of object.
/// </summary>
internal static class MessageDispatch
{
    /// <summary>A resolved receiver: a one-argument method (with its parameter type) and a no-argument one, either missing.</summary>
    private sealed class Receiver
    {
        public Caller? one;
        public Type? oneParameter;
        public Caller? none;
    }

    private abstract class Caller
    {
        public abstract void Call(Behaviour target, object? argument);
    }

    private sealed class NoArgument<T> : Caller where T : class
    {
        private readonly Action<T> _call;
        public NoArgument(Delegate call) => _call = (Action<T>)call;
        public override void Call(Behaviour target, object? argument) => _call((T)(object)target);
    }

    private sealed class OneArgument<T, TArg> : Caller where T : class
    {
        private readonly Action<T, TArg> _call;
        public OneArgument(Delegate call) => _call = (Action<T, TArg>)call;
        public override void Call(Behaviour target, object? argument) => _call((T)(object)target, (TArg)argument!);
    }

    /// <summary>The reflection call, for a method no typed delegate can stand for (a by-reference parameter).</summary>
    private sealed class Reflected : Caller
    {
        private readonly MethodInfo _method;
        private readonly bool _takesArgument;
        public Reflected(MethodInfo method, bool takesArgument)
        {
            _method = method;
            _takesArgument = takesArgument;
        }

        public override void Call(Behaviour target, object? argument)
        {
            try
            {
                _method.Invoke(target, _takesArgument ? new[] { argument } : null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), Receiver> Receivers = new();
    private static readonly HashSet<Type> Types = new();
    private static readonly List<Type> TypeList = new();
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal);
    private static readonly List<string> NameList = new();

    /// <summary>
    /// Sends <paramref name="methodName"/> to <paramref name="target"/>: the one-argument method when the argument
    /// fits its parameter, otherwise the method without parameters; nothing when the type has neither.
    /// </summary>
    public static void Send(Behaviour target, string methodName, object? argument)
    {
        Receiver r = ReceiverFor(target.GetType(), methodName);
        Caller? call = r.none;
        if (r.one is not null)
        {
            Type p = r.oneParameter!;
            bool fits = argument is null ? !p.IsValueType : p.IsInstanceOfType(argument);
            if (fits) call = r.one;
        }
        call?.Call(target, argument);
    }

    /// <summary>Resolves the message for every behaviour type met so far and for each one met from now on.</summary>
    public static void Prepare(string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) return;
        lock (Gate)
        {
            if (!Names.Add(methodName)) return;
            NameList.Add(methodName);
            for (int i = 0; i < TypeList.Count; i++) ResolveLocked(TypeList[i], methodName);
        }
    }

    /// <summary>Called when a behaviour is added to an object: the first of its type resolves every known message.</summary>
    public static void Register(Type behaviourType)
    {
        lock (Gate)
        {
            if (!Types.Add(behaviourType)) return;
            TypeList.Add(behaviourType);
            for (int i = 0; i < NameList.Count; i++) ResolveLocked(behaviourType, NameList[i]);
        }
    }

    /// <summary>Whether the receiver of the message on that type is already made (tests).</summary>
    internal static bool IsResolved(Type behaviourType, string methodName)
    {
        lock (Gate) return Receivers.ContainsKey((behaviourType, methodName));
    }

    private static Receiver ReceiverFor(Type type, string methodName)
    {
        lock (Gate)
        {
            if (Receivers.TryGetValue((type, methodName), out Receiver? known)) return known;
            // A name first met here is kept, so types that turn up later are resolved when they are registered.
            if (Names.Add(methodName))
            {
                NameList.Add(methodName);
                for (int i = 0; i < TypeList.Count; i++) ResolveLocked(TypeList[i], methodName);
                if (Receivers.TryGetValue((type, methodName), out known)) return known;
            }
            return ResolveLocked(type, methodName);
        }
    }

    private static Receiver ResolveLocked(Type type, string methodName)
    {
        if (Receivers.TryGetValue((type, methodName), out Receiver? known)) return known;
        var r = new Receiver();
        MethodInfo? one = MethodCache.Find(type, methodName, 1);
        if (one is not null)
        {
            r.oneParameter = one.GetParameters()[0].ParameterType;
            r.one = Make(type, one, r.oneParameter);
        }
        MethodInfo? none = MethodCache.Find(type, methodName, 0);
        if (none is not null) r.none = Make(type, none, null);
        Receivers[(type, methodName)] = r;
        return r;
    }

    private static Caller Make(Type type, MethodInfo method, Type? parameter)
    {
        Type owner = method.DeclaringType ?? type;
        if (owner.IsValueType || (parameter is not null && (parameter.IsByRef || parameter.IsPointer)) || method.ReturnType != typeof(void))
            return new Reflected(method, parameter is not null);
        try
        {
            if (parameter is null)
            {
                Delegate d = method.CreateDelegate(typeof(Action<>).MakeGenericType(owner));
                return (Caller)Activator.CreateInstance(typeof(NoArgument<>).MakeGenericType(owner), d)!;
            }
            Delegate d1 = method.CreateDelegate(typeof(Action<,>).MakeGenericType(owner, parameter));
            return (Caller)Activator.CreateInstance(typeof(OneArgument<,>).MakeGenericType(owner, parameter), d1)!;
        }
        catch (ArgumentException)
        {
            return new Reflected(method, parameter is not null);
        }
    }
}
