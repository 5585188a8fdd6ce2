using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tilepark.Engine;

/// <summary>
/// Folds a template's plain shape leaves into mesh groups on their parents, before the template is
/// ever copied. A plain leaf is an active object with no children whose only component is an
/// enabled mesh renderer (or a mesh group, once its own leaves have folded into it), carrying no
/// tag and its parent's layer, and that no component of the template refers to: nothing can tell
/// it apart from shapes of its parent's group, so the copies look and behave the same with a
/// fraction of the objects.
/// </summary>
public static class MeshMerger
{
    /// <summary>Merges in place and returns the template, for use at the end of a template builder.</summary>
    public static GameObject MergeLeaves(GameObject template)
    {
        var referenced = new HashSet<GameObject>();
        var all = new List<GameObject>();
        Collect(template, all);
        foreach (GameObject obj in all)
        {
            foreach (Component c in obj.components)
            {
                AddReferences(c, referenced);
            }
        }
        // From the leaves up, so a node whose children all folded away can fold into its own parent.
        for (int k = all.Count - 1; k >= 0; k--)
        {
            GameObject parent = all[k];
            List<MeshPart>? parts = null;
            List<Transform>? merged = null;
            foreach (Transform child in parent.transform.children)
            {
                GameObject leaf = child.gameObject;
                if (!IsPlainLeaf(leaf, parent, referenced))
                {
                    continue;
                }
                Matrix4x4 local = Matrix4x4.CreateScale(child.localScale)
                    * Matrix4x4.CreateFromQuaternion(child.localRotation)
                    * Matrix4x4.CreateTranslation(child.localPosition);
                parts ??= new List<MeshPart>();
                switch (leaf.components[0])
                {
                    case MeshRenderer r:
                        parts.Add(new MeshPart(r.shape, r.color, r.lit, local) { emissive = r.emissive, noShadow = r.noShadow });
                        break;
                    case MeshGroup g:
                        foreach (MeshPart p in g.parts)
                        {
                            parts.Add(p with { local = p.local * local });
                        }
                        break;
                }
                (merged ??= new List<Transform>()).Add(child);
            }
            if (parts == null || merged == null)
            {
                continue;
            }
            foreach (Transform child in merged)
            {
                child.SetParent(null, false);
            }
            MeshGroup group = parent.GetComponent<MeshGroup>() ?? parent.AddComponent<MeshGroup>();
            group.parts = [.. group.parts, .. parts];
        }
        return template;
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (Transform child in obj.transform.children)
        {
            Collect(child.gameObject, into);
        }
    }

    private static bool IsPlainLeaf(GameObject leaf, GameObject parent, HashSet<GameObject> referenced) =>
        leaf.activeSelf
        && leaf.transform.childCount == 0
        && leaf.components.Count == 1
        && leaf.components[0] is MeshRenderer { enabled: true } or MeshGroup { enabled: true }
        && (leaf.tag.Length == 0 || leaf.tag == "Untagged")
        && leaf.layer == parent.layer
        && !referenced.Contains(leaf);

    /// <summary>Every object a component's fields point at: objects, transforms, components, also inside arrays and lists.</summary>
    private static void AddReferences(Component c, HashSet<GameObject> into)
    {
        for (Type? t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                AddReference(f.GetValue(c), into, 0);
            }
        }
    }

    private static void AddReference(object? value, HashSet<GameObject> into, int depth)
    {
        switch (value)
        {
            case null:
                return;
            case GameObject g:
                into.Add(g);
                return;
            case Transform tr:
                into.Add(tr.gameObject);
                return;
            case Component other:
                into.Add(other.gameObject);
                return;
            case string:
                return;
            case Delegate d:
                // A delegate's target may be a component of the template.
                foreach (Delegate single in d.GetInvocationList())
                {
                    AddReference(single.Target, into, depth + 1);
                }
                return;
            case IEnumerable items when depth < 3:
                foreach (object? item in items)
                {
                    AddReference(item, into, depth + 1);
                }
                return;
        }
    }
}
