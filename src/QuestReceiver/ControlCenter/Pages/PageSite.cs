namespace Tarvix.Quest;

/// <summary>Where pages are built, and the shell as they see it.</summary>
internal sealed record PageSite(Area Parent, IPageContext Context);
