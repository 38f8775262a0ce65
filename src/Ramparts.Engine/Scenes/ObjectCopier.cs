using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ramparts.Engine;

/// <summary>
/// Marks a private field that holds a setting (typically behind a property that checks its value),
/// so that copies made by <see cref="EngineObject.Instantiate(GameObject, Transform?)"/> take it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopyOnInstantiateAttribute : Attribute;

/// <summary>
/// Copies a live object tree, as an editor template's copy is made: the same objects, names,
/// active flags, layers, tags and local layout, and on each object new components of the same
/// kinds that take the original's settings: its public fields, its public properties with a
/// public setter that hold their own value, and fields marked <see cref="CopyOnInstantiateAttribute"/>.
/// Everything else (private state, read-only fields, event subscribers) starts as a newly made
/// component's does. References to objects inside the copied tree point into the copy; lists and
/// arrays are copied, other references are shared. Creation hooks run once the whole copy exists.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _settingsByType = new();

    public static GameObject Copy(GameObject original, Transform? parent) => Copy(original, parent, null, out _);

    /// <summary>Copies the object of <paramref name="component"/>; returns the copy's counterpart of it.</summary>
    public static T Copy<T>(T component, Transform? parent) where T : Component
    {
        if (!EngineObject.Alive(component)) throw new ArgumentException("Only a live object can be copied.", nameof(component));
        Copy(component.GameObject, parent, component, out var counterpart);
        return (T)counterpart!;
    }

    static GameObject Copy(GameObject original, Transform? parent, EngineObject? wanted, out EngineObject? counterpart)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("Only a live object can be copied.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component from, Component to)>();
        using (original.Engine.Lifecycle.BeginConstruction())
        {
            var copy = CopyTree(original, parent, map, components);
            foreach (var (from, to) in components)
            {
                foreach (var field in SettingsOf(from.GetType()))
                    field.SetValue(to, Remap(field.GetValue(from), map));
                to.Enabled = from.Enabled;
            }
            counterpart = wanted != null && map.TryGetValue(wanted, out var found) ? found : null;
            return copy;
        }
    }

    static GameObject CopyTree(GameObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> components)
    {
        var from = original.Transform;
        var go = new GameObject(original.Name, rect: from is RectTransform);
        // Inactive before anything is added, so nothing under it wakes.
        go.SetActive(original.ActiveSelf);
        go.Layer = original.Layer;
        go.Tag = original.Tag;
        var to = go.Transform;
        if (parent != null) to.SetParent(parent, worldPositionStays: false);
        if (from is RectTransform fromRect && to is RectTransform toRect) toRect.CopyLayoutFrom(fromRect);
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        map[original] = go;
        map[from] = to;

        foreach (var c in original.ComponentList)
        {
            if (c is Transform || !c.IsAlive) continue;
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            go.Lifecycle.AddComponentInternal(go, made);
            map[c] = made;
            components.Add((c, made));
        }
        foreach (var child in from.ChildList.ToArray())
            if (child.IsAlive) CopyTree(child.GameObject, to, map, components);
        return go;
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject obj:
                return map.TryGetValue(obj, out var copied) ? copied : obj;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>The fields of a component kind that copies take, from its own class up to (not including) <see cref="Component"/>.</summary>
    static FieldInfo[] SettingsOf(Type type) => _settingsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(CopyOnInstantiateAttribute))) fields.Add(f);
                else if (f.IsPublic && !f.IsInitOnly) fields.Add(f);
                else if (IsSettingBackingField(k, f)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>The compiler's field behind an automatic property with a public getter and setter ("&lt;Name&gt;k__BackingField").</summary>
    static bool IsSettingBackingField(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return false;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var property = declaring.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }
}
