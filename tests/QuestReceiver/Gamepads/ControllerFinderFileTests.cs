namespace Tarvix.Tests;

/// <summary>The Controller Finder with its anchors in files of the data folder, as on a desktop.</summary>
public sealed class ControllerFinderFileTests() : FinderTestBase(new HeadlessHost(anchorFiles: true))
{
    private string[] AnchorFiles =>
        Directory.Exists(Path.Combine(Host.DataFolder, "Anchors")) ? Directory.GetFiles(Path.Combine(Host.DataFolder, "Anchors")) : [];

    [Fact]
    public void A_location_is_cleared_with_its_files_and_without_any()
    {
        // The game keeps its locations in the headset's own storage and names them in the preferences that it shares.
        Host.Preferences.SetString(AnchorKey, Guid.NewGuid().ToString("D"));
        Finder.ClearSavedLocation();
        Settle();
        Assert.Equal(("Last saved location cleared.", false), (Finder.StatusMessage, Host.Preferences.HasKey(AnchorKey)));

        Save(Sofa);
        Assert.Equal(2, AnchorFiles.Length);
        Finder.ClearSavedLocation();
        Settle();
        Assert.Equal(("Last saved location cleared.", false), (Finder.StatusMessage, Host.Preferences.HasKey(AnchorKey)));
        Assert.Empty(AnchorFiles);
    }
}
