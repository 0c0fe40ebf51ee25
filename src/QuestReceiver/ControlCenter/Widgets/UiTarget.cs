using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>One clickable element of a page or overlay.</summary>
internal sealed record UiTarget(RectTransform Rect, Image HighlightImage, TargetColors Colors, Action Activate, SceneObject PageRoot);
