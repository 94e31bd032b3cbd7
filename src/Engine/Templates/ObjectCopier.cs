using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// Deep copies of an object's hierarchy. Each component is made anew (its constructor sets its
/// run-time state) and its saved fields are copied: public fields, and non-public ones marked
/// <see cref="CopiedAttribute"/>. References to objects and components inside the copied hierarchy
/// point to their copies; other references (assets, outside objects) are kept. Arrays and lists
/// are copied element by element the same way.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly FieldInfo EnabledField =
        typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject CopyHierarchy(SceneObject original)
    {
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(original, null, objects, components);
        foreach (var (from, to) in components) CopyFields(from, to, objects, components);
        foreach (var (from, to) in objects)
            foreach (var c in from.Components)
                if (!c.IsDestroyed && components.TryGetValue(c, out var copy)) to.AddComponent(copy);
        return root;
    }

    private static SceneObject CopyStructure(SceneObject from, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var to = new SceneObject(from.Name, parent)
        {
            Tag = from.Tag,
            Layer = from.Layer,
        };
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (!from.ActiveSelf) to.SetActive(false);
        objects[from] = to;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} has no parameterless constructor."));
            EnabledField.SetValue(copy, c.Enabled);
            components[c] = copy;
        }
        foreach (var child in from.Children)
            if (!child.IsDestroyed) CopyStructure(child, to, objects, components);
        return to;
    }

    private static void CopyFields(Component from, Component to,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), objects, components));
    }

    private static object? Remap(object? value,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject o: return objects.TryGetValue(o, out var oc) ? oc : o;
            case Component c: return components.TryGetValue(c, out var cc) ? cc : c;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            case var record when record.GetType().IsDefined(typeof(CopiedRecordAttribute), inherit: false):
                return CopyRecord(record, objects, components);
            default: return value;
        }
    }

    /// <summary>A member-wise copy of a record marked <see cref="CopiedRecordAttribute"/>, its references remapped like a component's.</summary>
    private static object CopyRecord(object record,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = RecordClone(record);
        foreach (var f in FieldsOf(record.GetType()))
            f.SetValue(copy, Remap(f.GetValue(record), objects, components));
        return copy;
    }

    private static readonly Func<object, object> RecordClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.GetCustomAttribute<CopiedAttribute>() == null) continue;
                bool copy = f.IsPublic ? f.GetCustomAttribute<NotCopiedAttribute>() == null : f.GetCustomAttribute<CopiedAttribute>() != null;
                if (copy) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>
/// Marks a plain class kept in a component's field (or in a list of them) as part of the saved
/// state: a copy of the component gets its own copy of the record, with references to objects and
/// components inside the copied hierarchy pointing at their copies (a button's bindings, say).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class CopiedRecordAttribute : Attribute;
