using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>Bytes held for incomplete fragmented messages on every socket of the server, under one cap.</summary>
internal sealed class FragmentBudget(long most)
{
    private long _held;

    /// <summary>Bytes held now.</summary>
    public long Held => Interlocked.Read(ref _held);

    /// <summary>Takes <paramref name="bytes"/>; false (and nothing taken) when that would pass the cap.</summary>
    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref _held, bytes) <= most)
        {
            return true;
        }

        Interlocked.Add(ref _held, -bytes);
        return false;
    }

    public void Give(long bytes) => Interlocked.Add(ref _held, -bytes);
}
