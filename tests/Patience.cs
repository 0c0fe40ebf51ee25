/*
 * Polls a condition every 20 milliseconds and fails the test once Limit has passed, naming the
 * condition by its source text.
 */
using System.Runtime.CompilerServices;

namespace Tarvix.Tests;

/// <summary>Waits for something that another process or thread does.</summary>
internal static class Patience
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string description = "")
    {
        // The condition comes first, so one that already holds returns without sleeping.
        for (var deadline = DateTime.UtcNow + Limit; !condition(); Thread.Sleep(20))
        {
            Assert.True(DateTime.UtcNow < deadline, $"Gave up waiting for {description}");
        }
    }
}
