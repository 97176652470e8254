namespace Tinker;

/// <summary>
/// Keeps presses that begin and end between two polls. A source reads each key's or button's held state
/// once a frame; a quick tap can go down and up again in between and never be seen. The source marks every
/// press or release event it hears of since the last poll, and when a marked one reads the same as at the
/// last poll, it flipped and flipped back unseen: the latch reports it the other way for this one frame, so
/// the frame after shows it as it really is. A tap is then a frame down and a frame up, whatever the frame rate.
/// </summary>
public sealed class PressLatch
{
    readonly bool[] reported;
    readonly bool[] marked;
    readonly bool[] flipped;
    readonly bool[] owed;

    public PressLatch(int count)
    {
        reported = new bool[count];
        marked = new bool[count];
        flipped = new bool[count];
        owed = new bool[count];
    }

    /// <summary>A press or release of <paramref name="index"/> happened since the last poll.</summary>
    public void Mark(int index)
    {
        if ((uint)index < (uint)marked.Length) marked[index] = true;
    }

    /// <summary>Turns this poll's held states into what the frame reports, and remembers them.</summary>
    public void Apply(Span<bool> held)
    {
        int n = Math.Min(held.Length, reported.Length);
        for (int i = 0; i < n; i++)
        {
            bool flip = false;
            if (marked[i])
            {
                if (held[i] == reported[i]) flip = true;
                // Another tap while the last frame showed the first one's unseen half: its turn comes next frame.
                else if (flipped[i]) owed[i] = true;
            }
            else if (owed[i] && held[i] == reported[i])
            {
                flip = true;
                owed[i] = false;
            }
            if (flip) held[i] = !held[i];
            flipped[i] = flip;
            marked[i] = false;
            reported[i] = held[i];
        }
    }

    public void Clear()
    {
        Array.Clear(reported);
        Array.Clear(marked);
        Array.Clear(flipped);
        Array.Clear(owed);
    }
}
