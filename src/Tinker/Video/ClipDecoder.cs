using StbImageSharp;

namespace Tinker;

/// <summary>
/// Reads a clip and decodes its frames on a worker thread, a few frames ahead of the one the player wants.
/// The main thread only asks for frames and never waits for one.
/// </summary>
sealed class ClipDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the wanted one.</summary>
    const int Lookahead = 3;

    readonly object gate = new();
    readonly Dictionary<long, byte[]> ready = new();
    readonly Thread worker;
    ClipFile.Contents? contents;
    string? error;
    long wanted;
    bool disposed;

    public ClipDecoder(Func<byte[]> readBytes)
    {
        worker = new Thread(() => Run(readBytes)) { IsBackground = true, Name = "Clip decoder" };
        worker.Start();
    }

    /// <summary>The clip's header once it has been read; null before then and after an error.</summary>
    public ClipFile.Contents? Contents
    {
        get { lock (gate) return contents; }
    }

    public string? Error
    {
        get { lock (gate) return error; }
    }

    /// <summary>
    /// The pixels of a frame (counted from the start, loops included) when decoded, else null. Frames
    /// before it are dropped and the worker moves on to what follows.
    /// </summary>
    public byte[]? Take(long frame)
    {
        lock (gate)
        {
            if (frame != wanted)
            {
                wanted = frame;
                Monitor.PulseAll(gate);
            }
            // Removing while walking a dictionary is allowed; stale frames go without a copy of the keys.
            foreach (var key in ready.Keys)
                if (key < frame) ready.Remove(key);
            return ready.Remove(frame, out var pixels) ? pixels : null;
        }
    }

    void Run(Func<byte[]> readBytes)
    {
        ClipFile.Contents clip;
        try
        {
            clip = ClipFile.Read(readBytes());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return;
        }
        lock (gate) contents = clip;

        long next = 0;
        while (true)
        {
            lock (gate)
            {
                if (next < wanted) next = wanted;
                while (!disposed && next >= wanted + Lookahead) Monitor.Wait(gate);
                if (disposed) return;
                if (next < wanted) next = wanted;
            }
            byte[] pixels;
            try
            {
                pixels = Decode(clip, (int)(next % clip.Frames.Count));
            }
            catch (Exception e)
            {
                Fail($"frame {next % clip.Frames.Count}: {e.Message}");
                return;
            }
            lock (gate)
            {
                if (next >= wanted) ready[next] = pixels;
            }
            next++;
        }
    }

    static byte[] Decode(ClipFile.Contents clip, int index)
    {
        var image = ImageResult.FromMemory(clip.Frames[index], ColorComponents.RedGreenBlueAlpha);
        if (image.Width != clip.Width || image.Height != clip.Height)
            throw new InvalidDataException($"is {image.Width}x{image.Height}, the clip is {clip.Width}x{clip.Height}");
        return image.Data;
    }

    void Fail(string message)
    {
        lock (gate)
        {
            error = message;
            contents = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            ready.Clear();
            Monitor.PulseAll(gate);
        }
    }
}
