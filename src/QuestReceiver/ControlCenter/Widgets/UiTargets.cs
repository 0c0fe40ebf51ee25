using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Every clickable element in hit-test order, and the one that the pointer rests on.</summary>
internal sealed class UiTargets
{
    private readonly List<UiTarget> _targets = [];
    private readonly List<SceneObject> _modalRoots = [];

    public IReadOnlyList<UiTarget> All => _targets;

    public UiTarget? HoveredTarget { get; private set; }

    public void AddTarget(UiTarget target) => _targets.Add(target);

    /// <summary>Names an overlay that, while it is shown, keeps the pointer to its own targets.</summary>
    public void AddModal(SceneObject root) => _modalRoots.Add(root);

    /// <summary>Whether a target can be pressed now. Its own visibility counts, as a page may hide some of its buttons.</summary>
    public bool IsReachable(UiTarget target)
    {
        if (!target.Rect.Object.IsActiveInHierarchy)
        {
            return false;
        }

        foreach (var modal in _modalRoots)
        {
            if (modal.IsActiveInHierarchy && modal != target.PageRoot)
            {
                return false;
            }
        }

        return true;
    }

    public UiTarget? FindTargetAtWorldPoint(Vector3 worldPoint)
    {
        foreach (var target in _targets)
        {
            if (IsReachable(target) && target.Rect.ContainsWorldPoint(worldPoint))
            {
                return target;
            }
        }

        return null;
    }

    public void SetHoveredTarget(UiTarget? target)
    {
        if (!ReferenceEquals(target, HoveredTarget))
        {
            HoveredTarget?.HighlightImage.Color = HoveredTarget.Colors.Normal;
            HoveredTarget = target;
            target?.HighlightImage.Color = target.Colors.Hover;
        }
    }

    public void ClearHover() => SetHoveredTarget(null);
}
