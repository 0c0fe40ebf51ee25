namespace Tarvix.Bench;

/// <summary>What a game has of the system: the receiver and the input, on a host of their own.</summary>
internal sealed class Game : IDisposable
{
    public Game(params Component[] others) => Host.Scene.CreateObject("Game").AddAll([Receiver, Input, .. others]);

    public HeadlessHost Host { get; } = new();

    public TarvixQuestReceiver Receiver { get; } = new();

    public TarvixInput Input { get; } = new();

    public void Dispose() => Host.Dispose();
}
