using System.Runtime.InteropServices;
using Tarvix.Platform;

namespace Tarvix.Desktop;

/// <summary>
/// What a frame draws, written down while it is gathered: values byte for byte and objects by identity. Compared with
/// the signature of the frame on the screen, it tells whether drawing again would show anything new.
/// </summary>
/// <remarks>
/// Whatever draws something writes down what it draws, so that a change cannot slip past the comparison unseen:
/// a missed change would leave a stale picture, which is worse than a slow one.
/// </remarks>
internal sealed class FrameSignature
{
    private Entries _gathered = new();
    private Entries _onScreen = new();
    private bool _isOnScreenKnown;

    /// <summary>Whether the frame gathered since <see cref="Begin"/> would look different from the one on the screen.</summary>
    public bool Differs => !_isOnScreenKnown || !_gathered.Equals(_onScreen);

    public void Begin() => _gathered.Clear();

    public void Add<T>(in T value)
        where T : unmanaged => _gathered.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Adds a run of values, and its length, so that runs that merely follow each other differently differ.</summary>
    public void Add<T>(List<T> values)
        where T : unmanaged
    {
        Add(values.Count);
        _gathered.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(values)));
    }

    /// <summary>Adds an object by identity, such as a graphic, whose revision is then added beside it.</summary>
    public void Add(object? identity) => _gathered.Objects.Add(identity);

    /// <summary>Adds a texture with its revision, since its pixels may change while it stays the same object.</summary>
    public void Add(Texture? texture)
    {
        _gathered.Objects.Add(texture);
        Add(texture?.Revision ?? 0);
    }

    /// <summary>The frame just gathered has been drawn and is on its way to the screen.</summary>
    public void Drawn() => ((_gathered, _onScreen), _isOnScreenKnown) = ((_onScreen, _gathered), true);

    /// <summary>Something else has been drawn, so that the next frame must be drawn whatever it shows.</summary>
    public void Forget() => _isOnScreenKnown = false;

    private sealed class Entries
    {
        private byte[] _bytes = new byte[4096];
        private int _length;

        public List<object?> Objects { get; } = [];

        public void Clear()
        {
            _length = 0;
            Objects.Clear();
        }

        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (_length + bytes.Length > _bytes.Length)
            {
                Array.Resize(ref _bytes, Math.Max(2 * _bytes.Length, _length + bytes.Length));
            }

            bytes.CopyTo(_bytes.AsSpan(_length));
            _length += bytes.Length;
        }

        public bool Equals(Entries other)
        {
            if (Objects.Count != other.Objects.Count || !_bytes.AsSpan(0, _length).SequenceEqual(other._bytes.AsSpan(0, other._length)))
            {
                return false;
            }

            for (var i = 0; i < Objects.Count; i++)
            {
                if (!ReferenceEquals(Objects[i], other.Objects[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
