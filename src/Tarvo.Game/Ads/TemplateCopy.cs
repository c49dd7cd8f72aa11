/*
 * Builds a live duplicate of an object tree in two passes. The first pass recreates each object
 * and component, recording every source and its counterpart in a map; the second copies public
 * settings by reflection and looks each reference up in that map. The new root stays inactive
 * until both passes are done, and only then takes the template's own active flag.
 */
using System.Reflection;
using Tarvo.Engine;
using Object = Tarvo.Engine.Object;

namespace Tarvo.Game.Ads;

/// <summary>
/// A fresh copy of a template object tree under a parent, as a prefab instance is made:
/// names, tags, active flags, local poses, and each component's public settings. References
/// into the template point to the copy's own objects; other references are shared.
/// </summary>
internal static class TemplateCopy
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    public static GameObject Of(GameObject template, Transform parent)
    {
        var map = new Dictionary<Object, Object>();
        var pairs = new List<(Component from, Component to)>();
        // The whole tree must be in the map before any setting is copied, since a component may
        // refer to an object that comes later in the tree.
        var copy = CopyTree(template, parent, map, pairs);
        // Settings go in while the copy is still inactive, before any of its components wake.
        foreach (var (from, to) in pairs) CopySettings(from, to, map);
        copy.SetActive(template.activeSelf);
        return copy;
    }

    private static GameObject CopyTree(GameObject from, Transform parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var to = new GameObject(from.name, parent);
        to.SetActive(false);
        to.tag = from.tag;
        to.layer = from.layer;
        to.transform.localPosition = from.transform.localPosition;
        to.transform.localRotation = from.transform.localRotation;
        to.transform.localScale = from.transform.localScale;
        map[from] = to;
        map[from.transform] = to.transform;
        foreach (var c in from.Components)
        {
            // The new object already has its transform, posed and mapped above.
            if (c is Transform) continue;
            var made = to.AddComponent(c.GetType());
            map[c] = made;
            pairs.Add((c, made));
        }
        foreach (var child in from.transform.Children.ToArray())
        {
            var childCopy = CopyTree(child.gameObject, to.transform, map, pairs);
            // The flag can be set this early because the root above is still inactive.
            childCopy.SetActive(child.gameObject.activeSelf);
        }
        return to;
    }

    private static void CopySettings(Component from, Component to, Dictionary<Object, Object> map)
    {
        // Each level reads only its own declared members, and the walk stops at the engine's base
        // types, so enabled is copied separately below.
        for (var t = from.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) f.SetValue(to, Remap(f.GetValue(from), map));
            foreach (var p in t.GetProperties(Public | BindingFlags.DeclaredOnly))
                if (p.GetSetMethod() is not null && p.GetGetMethod() is not null && p.GetIndexParameters().Length == 0)
                    p.SetValue(to, Remap(p.GetValue(from), map));
        }
        if (from is Behaviour fb && to is Behaviour tb) tb.enabled = fb.enabled;
    }

    /// <summary>
    /// An array [own child, outside object] becomes [copied child, same outside object]. Other
    /// containers, such as lists, stay shared with the template.
    /// </summary>
    private static object? Remap(object? value, Dictionary<Object, Object> map) => value switch
    {
        Object o when map.TryGetValue(o, out var mine) => mine,
        Array a => RemapArray(a, map),
        _ => value,
    };

    private static Array RemapArray(Array a, Dictionary<Object, Object> map)
    {
        var copy = (Array)a.Clone();
        for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
        return copy;
    }
}
