namespace Cannonade.Engine.Loading;

using Cannonade.Engine.Components;
using Cannonade.Engine.Scenes;

/// <summary>The last check of a load: every template reference names what its copier needs and copies never loop.</summary>
public sealed partial class SceneLoader
{
    /// <summary>
    /// Checks every template reference once all components are set, so that a reference may name a
    /// template declared later: it must be given, name an object carrying what its copier uses, and
    /// never lead back to its own object through copies that copy again.
    /// </summary>
    private static void CheckTemplateReferences(StrictJson reader, List<PlacedComponent> placed)
    {
        var copies = new Dictionary<SceneObject, List<(SceneObject Target, string FieldPath)>>();
        foreach (var entry in placed)
        {
            foreach (var field in entry.Type.Fields.Values)
            {
                if (field.TemplateReference is not { } reference)
                {
                    continue;
                }

                var fieldPath = $"{entry.Path}.fields.{field.Name}";
                var required = reference.RequiredComponents;
                var expected = required.Count == 0
                    ? "expected the id of an object or template in this file"
                    : $"expected the id of an object or template carrying {string.Join(" and ", required.Select(t => t.Name))}";
                if (field.Get(entry.Component) is not SceneObject target)
                {
                    throw reader.Fail(fieldPath, $"{expected}, found nothing");
                }

                foreach (var requiredType in required)
                {
                    if (!target.Components.Any(requiredType.IsInstanceOfType))
                    {
                        throw reader.Fail(fieldPath, $"{expected}, but '{MessageText.Excerpt(target.Id)}' has no {requiredType.Name}");
                    }
                }

                if (!copies.TryGetValue(entry.Owner, out var targets))
                {
                    copies.Add(entry.Owner, targets = []);
                }

                targets.Add((target, fieldPath));
            }
        }

        FindCopyLoops(reader, copies);
    }

    // Depth-first over "copies" edges with an explicit stack: a long chain of templates must not
    // exhaust the thread's stack. A target already on the current chain closes a loop.
    private static void FindCopyLoops(StrictJson reader, Dictionary<SceneObject, List<(SceneObject Target, string FieldPath)>> copies)
    {
        var finished = new HashSet<SceneObject>();
        var chain = new List<SceneObject>();
        var onChain = new HashSet<SceneObject>();
        var next = new List<int>();
        foreach (var start in copies.Keys)
        {
            if (finished.Contains(start))
            {
                continue;
            }

            chain.Add(start);
            onChain.Add(start);
            next.Add(0);
            while (chain.Count > 0)
            {
                var current = chain[^1];
                var targets = copies.GetValueOrDefault(current);
                var index = next[^1];
                if (targets is null || index >= targets.Count)
                {
                    finished.Add(current);
                    onChain.Remove(current);
                    chain.RemoveAt(chain.Count - 1);
                    next.RemoveAt(next.Count - 1);
                    continue;
                }

                next[^1] = index + 1;
                var (target, fieldPath) = targets[index];
                if (onChain.Contains(target))
                {
                    var loopStart = chain.IndexOf(target);
                    var loop = string.Join(" -> ", chain.Skip(loopStart).Append(target).Select(o => $"'{MessageText.Excerpt(o.Id)}'"));
                    throw reader.Fail(fieldPath, $"expected a template whose copies do not copy it again, but copies go round {loop}");
                }

                if (!finished.Contains(target))
                {
                    chain.Add(target);
                    onChain.Add(target);
                    next.Add(0);
                }
            }
        }
    }

    private sealed record PlacedComponent(SceneObject Owner, Component Component, ComponentType Type, string Path);
}
