namespace Tarvix.BoardSimulator;

/// <summary>The ways in which a simulated board can be made to misbehave. Any thread may change them at any time.</summary>
public sealed class BoardFaults
{
    private volatile Loss? _loss;

    /// <summary>The board hears nothing and sends nothing, as if out of range. It keeps its state.</summary>
    public bool Silent { get; set; }

    /// <summary>Transports, BLE output profiles and pushed profiles are all turned down.</summary>
    public bool Rejects { get; set; }

    /// <summary>A profile reads back with one byte changed.</summary>
    public bool WrongReadBack { get; set; }

    /// <summary>A request to read a profile back goes unanswered.</summary>
    public bool WithholdsReadBack { get; set; }

    /// <summary>Discovery gets the short reply, and an identity request the answer that none is available yet.</summary>
    public bool WithholdsIdentity { get; set; }

    /// <summary>Loses a fraction, from 0 to 1, of the datagrams in both directions.</summary>
    public void LoseDatagrams(double fraction, int seed = 0) => _loss = new Loss(fraction, new Random(seed));

    /// <summary>Decides the fate of one datagram. Only the board's own thread asks.</summary>
    internal bool LetsThrough() => !Silent && (_loss is not { } loss || loss.Dice.NextDouble() >= loss.Fraction);

    private sealed record Loss(double Fraction, Random Dice);
}
