using System.Reflection;

namespace Engine;

/// <summary>Calls methods by name on the components of an object ("messages"), with an optional argument.</summary>
public sealed class MessageDispatcher
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<(Type, string), MethodInfo?> _cache = new();

    internal MessageDispatcher(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="target"/> that has it. Returns how many received it.</summary>
    public int Send(SceneObject target, string method, object? argument, bool required)
    {
        int received = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), method);
            if (m == null) continue;
            received++;
            try
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : [Convert(argument, ps[0].ParameterType)]);
            }
            catch (TargetInvocationException e)
            {
                _runtime.Log.Error($"Message '{method}' to {c} failed.", e.InnerException ?? e);
            }
            catch (ArgumentException e)
            {
                _runtime.Log.Error($"Message '{method}' to {c} has an argument of the wrong type.", e);
            }
        }
        if (received == 0 && required)
            _runtime.Log.Warning($"Message '{method}' to '{target.Name}' had no receiver.");
        return received;
    }

    /// <summary>Sends to <paramref name="root"/> and every active object below it, parents before children.</summary>
    public int Broadcast(SceneObject root, string method, object? argument)
    {
        if (!root.ActiveInHierarchy) return 0;
        int received = Send(root, method, argument, required: false);
        // Copy the child list: a receiver may change the hierarchy.
        var children = root.Children.ToArray();
        foreach (var child in children)
            if (child.ActiveSelf && !child.IsDestroyed) received += Broadcast(child, method, argument);
        return received;
    }

    private static object? Convert(object? argument, Type parameterType)
    {
        if (argument == null || parameterType.IsInstanceOfType(argument)) return argument;
        return System.Convert.ChangeType(argument, parameterType, System.Globalization.CultureInfo.InvariantCulture);
    }

    private MethodInfo? Find(Type type, string name)
    {
        if (_cache.TryGetValue((type, name), out var m)) return m;
        m = _runtime.Scheduler.FindMethod(type, name);
        _cache[(type, name)] = m;
        return m;
    }
}
