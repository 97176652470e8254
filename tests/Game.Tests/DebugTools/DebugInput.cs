/*
 * Fills each input snapshot from a key script, then adds text and wheel turns that were queued
 * earlier and stamped with the frame they belong to.
 */
using System.Numerics;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>Scripted keys and pointer, plus typed text and wheel turns on the next frame.</summary>
public sealed class DebugInput : IInputSource
{
    readonly List<(long Frame, string Text)> typing = new();
    readonly List<(long Frame, float Notches, Vector2 At)> wheel = new();

    public InputScript Script { get; } = new();

    /// <summary>
    /// Something queued during frame 7 is stamped 8, so the Poll of the following frame delivers
    /// it.
    /// </summary>
    long Next => Clock.FrameCount + 1;

    public DebugInput Type(string text)
    {
        typing.Add((Next, text));
        return this;
    }

    public DebugInput Wheel(float notches, Vector2 at)
    {
        wheel.Add((Next, notches, at));
        return this;
    }

    public void Poll(InputSnapshot snapshot)
    {
        Script.Poll(snapshot);
        long f = Clock.FrameCount;
        foreach (var (frame, text) in typing)
            if (frame == f) snapshot.Typed.AddRange(text);
        foreach (var (frame, notches, at) in wheel)
            if (frame == f)
            {
                snapshot.Wheel += notches;
                // A wheel turn also sets the pointer, replacing any position the script wrote in
                // this poll.
                snapshot.MousePosition = at;
            }
    }
}
