namespace Tarvix.InputCore;

/// <summary>The outcome of <see cref="InputCoreSelfTest.Run"/>.</summary>
public sealed class InputCoreSelfTestResult(int passed, int total, IReadOnlyList<string> failures)
{
    /// <summary>How many checks passed.</summary>
    public int Passed { get; } = passed;

    /// <summary>How many checks ran, failed ones included.</summary>
    public int Total { get; } = total;

    /// <summary>The names of the failed checks, in the order in which they ran.</summary>
    public IReadOnlyList<string> Failures { get; } = failures;

    /// <summary>Whether every check passed, which the text form shows as PASS.</summary>
    public bool Success => Passed == Total;

    /// <summary>The pass count over the total, such as "PASS — 12/12" or "FAIL — 11/12".</summary>
    public override string ToString() => Success ? $"PASS — {Passed}/{Total}" : $"FAIL — {Passed}/{Total}";
}
