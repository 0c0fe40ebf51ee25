/*
 * Reads a throttle and a trigger through an input component, which it adds to its own object
 * together with a receiver.
 */
using Tarvix.Quest;

namespace Tarvix.Tests;

public sealed class Aircraft : Component
{
    private readonly TarvixInput _input = new();

    public float Throttle => _input.GetAxis("Throttle"); // −1..1, calibrated; 0 without a connection

    public bool IsFiring => _input.GetButton("Trigger");

    protected override void OnCreate() => Object.AddAll(new TarvixQuestReceiver(), _input);
}
