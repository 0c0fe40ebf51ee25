using System.Net;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>Remembers where the S3 was last seen. Any thread may record an address; the main thread loads and saves it.</summary>
internal sealed class AddressMemory
{
    private const string Key = TarvixQuestTransportCoordinator.LastS3AddressPrefKey;

    private volatile string _lastAddress = "";
    private volatile string _receiverAddress = "";
    private string? _pendingPersistAddress;

    public string LastAddress => _lastAddress;

    /// <summary>The address to try before any discovery.</summary>
    public IPAddress? KnownAddress =>
        IPAddress.TryParse(_lastAddress, out var address) || IPAddress.TryParse(_receiverAddress, out address) ? address : null;

    /// <summary>Takes the stored address, unless one has been recorded since the start.</summary>
    public void Load(PreferenceStore preferences)
    {
        var stored = preferences.GetString(Key);
        if (_lastAddress.Length == 0 && IPAddress.TryParse(stored, out _))
        {
            _lastAddress = stored;
        }
    }

    /// <summary>Notes the receiver's S3, which serves until an address has proved itself.</summary>
    public void NoteReceiverAddress(string address)
    {
        if (address.Length > 0)
        {
            _receiverAddress = address;
        }
    }

    /// <summary>Remembers an address that answered or delivered live input.</summary>
    public void Record(string address)
    {
        if (address.Length > 0)
        {
            _lastAddress = address;
            Volatile.Write(ref _pendingPersistAddress, address);
        }
    }

    public void Persist(PreferenceStore preferences)
    {
        // Live input records the same address every frame; only a new one is worth a write.
        if (Interlocked.Exchange(ref _pendingPersistAddress, null) is { } address && address != preferences.GetString(Key))
        {
            preferences.SetString(Key, address);

            // Nobody pressed anything: nobody waits, and a file that another program holds is left to the retries.
            preferences.SaveSoon(SaveKind.Unattended);
        }
    }
}
