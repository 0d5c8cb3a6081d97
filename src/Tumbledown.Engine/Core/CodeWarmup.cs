using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tumbledown.Engine.Core;

/// <summary>
/// Compiles the game's own assemblies on background threads while the program starts. They ship
/// without precompiled code on purpose: ahead-of-time code may not inline across assemblies or into
/// the framework, and a crash ran at half the speed of the JIT's optimised code on it. Compiled here
/// before their first call, the game's methods start on optimised code without waiting on the JIT.
/// Nothing runs while compiling: no static constructor, no game code.
/// </summary>
public static class CodeWarmup
{
    const int MaxThreads = 8;

    static readonly object gate = new();
    static Task running = Task.CompletedTask;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; a second call waits behind the first.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        lock (gate)
        {
            var before = running;
            running = Task.Run(async () =>
            {
                await before.ConfigureAwait(false);
                await Compile(assemblies.SelectMany(TypesOf)).ConfigureAwait(false);
            });
        }
    }

    /// <summary>Compiles the methods of <paramref name="types"/> (generic definitions in their shared form) on background threads.</summary>
    internal static Task Compile(IEnumerable<Type> types)
    {
        var methods = MethodsOf(types);
        return Compile(methods, Math.Clamp(Environment.ProcessorCount - 1, 1, MaxThreads));
    }

    /// <summary>True once everything started so far is compiled, false when <paramref name="timeout"/> passed first.</summary>
    public static bool Wait(TimeSpan timeout)
    {
        Task current;
        lock (gate)
            current = running;
        return current.Wait(timeout);
    }

    /// <summary>A method to compile; <see cref="TypeArguments"/> closes the generic type that declares it.</summary>
    internal readonly record struct Target(RuntimeMethodHandle Method, RuntimeTypeHandle[]? TypeArguments);

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The methods with a body of <paramref name="types"/>. Generic code is taken
    /// in the forms the program runs: the one body every reference-type argument shares, and the
    /// value-type instantiations that fields and locals name (the physics' trees over its own structs,
    /// the framework's lists of vectors), none of which the framework can carry precompiled.
    /// </summary>
    static List<Target> MethodsOf(IEnumerable<Type> types)
    {
        var targets = new List<Target>();
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>();
        foreach (var type in types)
            pending.Enqueue(type.IsGenericTypeDefinition ? SharedForm(type) ?? type : type);
        while (pending.Count > 0)
        {
            var type = pending.Dequeue();
            if (type.ContainsGenericParameters || type.IsInterface || !seen.Add(type))
                continue;
            AddMethods(type, targets, pending);
        }
        return targets;
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    static void AddMethods(Type type, List<Target> targets, Queue<Type> pending)
    {
        var typeArguments = type.IsConstructedGenericType ? type.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
        // Inherited code is declared by the base: a class over a generic base closed on a struct
        // (the physics' broad phase over its proxies) runs the base's instantiation.
        if (type.BaseType is { IsConstructedGenericType: true } generic)
            pending.Enqueue(generic);
        foreach (var field in type.GetFields(Declared))
            FollowInstantiations(field.FieldType, pending);
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsAbstract || !HasBody(method))
                continue;
            // A generic method of a generic type would need both instantiations; it is left to its first call.
            if (method.IsGenericMethodDefinition && typeArguments != null)
                continue;
            var runnable = method.IsGenericMethodDefinition ? SharedForm(method) : method;
            if (runnable == null || runnable.ContainsGenericParameters)
                continue;
            targets.Add(new Target(runnable.MethodHandle, typeArguments));
            FollowLocals(method, pending);
        }
        // Static constructors too: compiling one does not run it.
        foreach (var constructor in type.GetConstructors(Declared))
        {
            if (!HasBody(constructor))
                continue;
            targets.Add(new Target(constructor.MethodHandle, typeArguments));
            FollowLocals(constructor, pending);
        }
    }

    static void FollowLocals(MethodBase method, Queue<Type> pending)
    {
        var body = method.GetMethodBody();
        if (body == null)
            return;
        foreach (var local in body.LocalVariables)
            FollowInstantiations(local.LocalType, pending);
    }

    /// <summary>Queues a closed generic type with a value-type argument: its code is its own, not the shared body.</summary>
    static void FollowInstantiations(Type type, Queue<Type> pending)
    {
        if (type.HasElementType)
        {
            FollowInstantiations(type.GetElementType()!, pending);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters)
            return;
        var arguments = type.GetGenericArguments();
        if (arguments.Any(a => a.IsValueType))
            pending.Enqueue(type);
        foreach (var argument in arguments)
            FollowInstantiations(argument, pending);
    }

    /// <summary>The generic type closed over reference types that meet its constraints, whose code every such closing shares.</summary>
    static Type? SharedForm(Type definition)
    {
        var arguments = SharedArguments(definition.GetGenericArguments());
        if (arguments == null)
            return null;
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    static MethodInfo? SharedForm(MethodInfo definition)
    {
        var arguments = SharedArguments(definition.GetGenericArguments());
        if (arguments == null)
            return null;
        try
        {
            return definition.MakeGenericMethod(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>For each parameter a reference type it accepts: its class constraint, or object; null when one needs a struct or an interface.</summary>
    static Type[]? SharedArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
                return null;
            Type chosen = typeof(object);
            foreach (var constraint in parameter.GetGenericParameterConstraints())
            {
                if (constraint.ContainsGenericParameters)
                    return null;
                if (constraint.IsInterface)
                {
                    if (!chosen.IsAssignableTo(constraint))
                        return null;
                }
                else
                {
                    chosen = constraint;
                }
            }
            if (chosen.IsValueType)
                return null;
            arguments[i] = chosen;
        }
        return arguments;
    }

    static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && method.GetMethodBody() != null;

    static Task Compile(List<Target> methods, int threads)
    {
        int next = -1;
        int failed = 0;
        var workers = new Task[threads];
        for (int i = 0; i < threads; i++)
        {
            workers[i] = Task.Factory.StartNew(() =>
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < methods.Count)
                {
                    try
                    {
                        var target = methods[k];
                        // Without an entry point yet (virtual and interface methods mostly), preparing finds
                        // nothing pointing at the JIT and compiles nothing; asking for the pointer makes one.
                        if (target.TypeArguments == null)
                            target.Method.GetFunctionPointer();
                        RuntimeHelpers.PrepareMethod(target.Method, target.TypeArguments);
                    }
                    catch (Exception)
                    {
                        // A method the JIT refuses ahead of its call is compiled at its call, as it would be anyway.
                        Interlocked.Increment(ref failed);
                    }
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return Task.WhenAll(workers).ContinueWith(_ =>
        {
            if (failed > 0)
                Log.Info($"code warm-up: {failed} of {methods.Count} methods are left to compile at their first call");
        }, TaskScheduler.Default);
    }
}
