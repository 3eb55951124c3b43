/*
 * Walks the scene tree up through parents or down through children to build a path, find a
 * component or tag, or collect descendants. Nothing is kept between calls, so each result reflects
 * the tree as it stands then, and returned lists are new. One helper instead picks a random list
 * entry with the running world's generator.
 */
using System.Text;

/// <summary>Scene-hierarchy helpers, and the scene path that keys per-object saved values.</summary>
public static class MyExtensionMethods
{
    /// <summary>"/Root/Child/Self": a "/" and the name of each object from the top of the scene down to this one.</summary>
    public static string PathFromRoot(this Transform? transform)
    {
        if (transform == null)
            return string.Empty;
        // The walk meets Self, Child, Root; popping reverses that. Siblings with equal names get
        // equal paths, and renaming or reparenting an object changes its path.
        var stack = new Stack<Transform>();
        for (var t = transform; t != null; t = t.Parent)
            stack.Push(t);
        var sb = new StringBuilder();
        while (stack.Count > 0)
            sb.Append('/').Append(stack.Pop().Name);
        return sb.ToString();
    }

    public static T? FindTypeUpwards<T>(this GameObject child)
        where T : class
    {
        for (var go = child; ;)
        {
            var c = go.GetComponent<T>();
            if (c != null)
                return c;
            var parent = go.Transform.Parent;
            if (parent == null)
                return null;
            go = parent.GameObject;
        }
    }

    public static T RandomFromList<T>(this List<T> list)
    {
        // Needs an exclusive upper bound: three entries allow 0 to 2. An empty list has no entry
        // to give and throws.
        return list[World.Running.Random.Range(0, list.Count)];
    }

    public static List<GameObject> FindChildrenWithNamePrefix(this GameObject parent, string prefix)
    {
        var result = new List<GameObject>();
        foreach (var child in parent.Transform.Children)
        {
            if (child.Name.StartsWith(prefix, StringComparison.Ordinal))
                result.Add(child.GameObject);
            // A match does not end the descent, so matches beneath it are listed too, right after
            // it.
            result.AddRange(child.GameObject.FindChildrenWithNamePrefix(prefix));
        }

        return result;
    }

    public static GameObject? FindTagUpwards(this GameObject child, string wantedTag)
    {
        for (var t = child.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.CompareTag(wantedTag))
                return t.GameObject;
        }

        return null;
    }

    public static List<GameObject> GetAllDescendantGameObjects(this GameObject parent, bool includeRoot)
    {
        var result = new List<GameObject>();
        foreach (var t in parent.Transform.GetAllDescendantTransforms(includeRoot))
            result.Add(t.GameObject);
        return result;
    }

    public static List<Transform> GetAllDescendantTransforms(this Transform parent, bool includeRoot)
    {
        var result = new List<Transform>();
        if (includeRoot)
            result.Add(parent);
        AddDescendants(parent, result);
        return result;
    }

    private static void AddDescendants(Transform parent, List<Transform> result)
    {
        foreach (var child in parent.Children)
        {
            if (!result.Contains(child))
                result.Add(child);
        }

        // Deeper levels follow branch by branch: with A holding A1, A1 holding X, and B holding
        // B1, the order is A, B, A1, X, B1.
        foreach (var child in parent.Children)
            AddDescendants(child, result);
    }
}
