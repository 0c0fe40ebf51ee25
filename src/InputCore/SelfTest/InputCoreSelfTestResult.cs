namespace Tarvix.InputCore;

/// <summary>The outcome of <see cref="InputCoreSelfTest.Run"/>.</summary>
public sealed class InputCoreSelfTestResult(int passed, int total, IReadOnlyList<string> failures)
{
    public int Passed { get; } = passed;

    public int Total { get; } = total;

    /// <summary>The names of the failed checks, in the order in which they ran.</summary>
    public IReadOnlyList<string> Failures { get; } = failures;

    public bool Success => Passed == Total;

    public override string ToString() => Success ? $"PASS — {Passed}/{Total}" : $"FAIL — {Passed}/{Total}";
}
