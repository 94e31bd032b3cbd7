using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scheduling;
using Engine.Templates;

namespace Engine.UI;

/// <summary>What a binding does.</summary>
public enum BindingAction
{
    /// <summary>Calls <see cref="ButtonBinding.Method"/> on <see cref="ButtonBinding.Target"/>.</summary>
    CallMethod,

    /// <summary>Shows or hides <see cref="ButtonBinding.TargetObject"/> (<see cref="ButtonBinding.BoolArgument"/>).</summary>
    SetObjectActive,
}

/// <summary>The fixed argument a bound method is called with.</summary>
public enum BindingArgument { None, Int, Float, Bool, String }

/// <summary>
/// One thing a button does when clicked (or pressed, or released), saved with the scene: call a
/// method by name on a component, with no argument or one fixed int, float, bool or string, or
/// show/hide an object. A copy of the button gets its own bindings, pointed at the copy's parts.
/// A method that returns a timed routine is started as a routine of its component.
/// </summary>
[CopiedRecord]
public sealed class ButtonBinding
{
    private static readonly ConcurrentDictionary<(Type, string, BindingArgument), MethodInfo?> Methods = new();

    public BindingAction Action;
    public Component? Target;
    public SceneObject? TargetObject;
    public string Method = "";
    public BindingArgument Argument;
    public int IntArgument;
    public float FloatArgument;
    public bool BoolArgument;
    public string? StringArgument;

    public static ButtonBinding Call(Component target, string method) =>
        new() { Target = target, Method = method };

    public static ButtonBinding Call(Component target, string method, int argument) =>
        new() { Target = target, Method = method, Argument = BindingArgument.Int, IntArgument = argument };

    public static ButtonBinding Call(Component target, string method, float argument) =>
        new() { Target = target, Method = method, Argument = BindingArgument.Float, FloatArgument = argument };

    public static ButtonBinding Call(Component target, string method, bool argument) =>
        new() { Target = target, Method = method, Argument = BindingArgument.Bool, BoolArgument = argument };

    public static ButtonBinding Call(Component target, string method, string argument) =>
        new() { Target = target, Method = method, Argument = BindingArgument.String, StringArgument = argument };

    public static ButtonBinding SetActive(SceneObject target, bool active) =>
        new() { Action = BindingAction.SetObjectActive, TargetObject = target, BoolArgument = active };

    /// <summary>Runs the binding; every problem is logged (to <paramref name="log"/>) and nothing is thrown.</summary>
    public void Invoke(Diagnostics.EngineLog log, string source)
    {
        if (Action == BindingAction.SetObjectActive)
        {
            if (TargetObject.Exists()) TargetObject!.SetActive(BoolArgument);
            else log.Warning($"{source}: the object to {(BoolArgument ? "show" : "hide")} is missing or destroyed.");
            return;
        }
        if (!Target.Exists())
        {
            log.Warning($"{source}: the target of '{Method}' is missing or destroyed.");
            return;
        }
        var method = Resolve(Target!.GetType(), Method, Argument);
        if (method == null)
        {
            log.Error($"{source}: {Target.GetType().Name} on '{Target.Owner.Name}' has no method {Describe()}.");
            return;
        }
        object? result;
        try
        {
            result = method.Invoke(Target, ArgumentValues());
        }
        catch (TargetInvocationException e)
        {
            log.Error($"{source}: {Target.GetType().Name}.{Describe()} failed.", e.InnerException ?? e);
            return;
        }
        if (result is IEnumerator<Wait> routine && Target.Owner.IsLive)
        {
            try { Target.StartRoutine(routine, Method); }
            catch (Exception e) { log.Error($"{source}: routine {Describe()} failed.", e); }
        }
    }

    /// <summary>The method's name with its argument, as a log line shows it: Pause(1), Reward("Car").</summary>
    public string Describe() => Argument switch
    {
        BindingArgument.Int => $"{Method}({IntArgument})",
        BindingArgument.Float => $"{Method}({FloatArgument.ToString(System.Globalization.CultureInfo.InvariantCulture)})",
        BindingArgument.Bool => $"{Method}({(BoolArgument ? "true" : "false")})",
        BindingArgument.String => $"{Method}(\"{StringArgument}\")",
        _ => $"{Method}()",
    };

    private object?[]? ArgumentValues() => Argument switch
    {
        BindingArgument.Int => [IntArgument],
        BindingArgument.Float => [FloatArgument],
        BindingArgument.Bool => [BoolArgument],
        BindingArgument.String => [StringArgument],
        _ => null,
    };

    private static MethodInfo? Resolve(Type type, string name, BindingArgument argument) =>
        Methods.GetOrAdd((type, name, argument), static key =>
        {
            var (t, n, a) = key;
            Type[] parameters = a switch
            {
                BindingArgument.Int => [typeof(int)],
                BindingArgument.Float => [typeof(float)],
                BindingArgument.Bool => [typeof(bool)],
                BindingArgument.String => [typeof(string)],
                _ => [],
            };
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            {
                var m = k.GetMethod(n, flags | BindingFlags.DeclaredOnly, parameters);
                if (m != null && !m.ContainsGenericParameters) return m;
            }
            return null;
        });
}
