namespace Tarvix.Quest;

/// <summary>What several pages have in common.</summary>
internal static class PageGroups
{
    extension(Page page)
    {
        public bool NeedsControllerIdentity => page is Page.ControllerSetup or Page.Calibration or Page.Mapping;

        public bool IsDirectGamepad => page is >= Page.DirectGamepad and <= Page.DirectGamepadDevices;
    }
}
