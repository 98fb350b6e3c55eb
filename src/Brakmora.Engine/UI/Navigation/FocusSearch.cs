using System.Numerics;

namespace Brakmora.Engine.UI;

/// <summary>
/// Finds controls for the focus among the live, interactable selectables of a canvas, in
/// hierarchy order and leaving out canvases of their own. Allocates nothing once its buffer has grown.
/// </summary>
internal static class FocusSearch
{
    /// <summary>Weight of the sideways offset against the distance along a move; above 1 prefers neighbours in line.</summary>
    private const float SidewaysWeight = 2f;

    private static readonly List<Selectable> s_Selectables = new(32);

    /// <summary>The canvas's first control, or null when it has none.</summary>
    public static Selectable? First(Canvas canvas) => Walk(canvas.Transform, null, isRoot: true);

    /// <summary>The control <paramref name="step"/> places after <paramref name="from"/> in hierarchy order, round the end.</summary>
    public static Selectable Neighbour(Canvas scope, Selectable from, int step)
    {
        s_Selectables.Clear();
        Walk(scope.Transform, s_Selectables, isRoot: true);
        var count = s_Selectables.Count;
        var index = s_Selectables.IndexOf(from);
        var next = index < 0 ? s_Selectables[0] : s_Selectables[(index + step + count) % count];
        s_Selectables.Clear();
        return next;
    }

    /// <summary>
    /// The control whose centre lies nearest beyond <paramref name="from"/>'s centre in the
    /// direction (canvas units, y down), counting sideways offsets <see cref="SidewaysWeight"/>
    /// times; null when none lies that way.
    /// </summary>
    public static Selectable? Nearest(Canvas scope, Selectable from, Vector2 direction)
    {
        s_Selectables.Clear();
        Walk(scope.Transform, s_Selectables, isRoot: true);
        var origin = RectTransform.Of(from.SceneObject).Rect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in s_Selectables)
        {
            if (candidate == from)
                continue;
            var offset = RectTransform.Of(candidate.SceneObject).Rect.Center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 0f)
                continue;
            var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        s_Selectables.Clear();
        return best;
    }

    /// <summary>
    /// The live, interactable controls under <paramref name="transform"/> in hierarchy order,
    /// leaving out canvases of their own: into <paramref name="into"/>, or with none, just the first.
    /// </summary>
    private static Selectable? Walk(Transform transform, List<Selectable>? into, bool isRoot)
    {
        var sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy || (!isRoot && sceneObject.GetComponent<Canvas>() != null))
            return null;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Selectable { IsActiveAndEnabled: true, IsDestroyed: false, Interactable: true } selectable)
                continue;
            if (into == null)
                return selectable;
            into.Add(selectable);
        }
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (Walk(children[i], into, isRoot: false) is { } found)
                return found;
        }
        return null;
    }
}
