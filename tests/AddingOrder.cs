namespace Tarvix.Tests;

/// <summary>Adds components to an object one at a time, so that each is created before the next one is there.</summary>
internal static class AddingOrder
{
    /// <summary>Adds the component under test before or after its companions, which keep their own order.</summary>
    public static void AddOneByOne(this SceneObject target, Component subject, bool subjectFirst, params Component[] companions)
    {
        Component[] inOrder = subjectFirst ? [subject, .. companions] : [.. companions, subject];
        foreach (var component in inOrder)
        {
            target.Add(component);
        }
    }
}
