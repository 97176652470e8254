/// <summary>How far the road came toward the car this frame: the car stands still and the world scrolls.</summary>
public static class RoadMotion
{
    public static float FrameDistance
    {
        get
        {
            var game = GameManager.HasInstance ? GameManager.Instance : null;
            var track = SegmentManager.HasInstance ? SegmentManager.Instance : null;
            // The track only moves while a run is being driven.
            if (game == null || track == null || !game.IsGameRunning) return 0f;
            return track.DeltaSpeed;
        }
    }
}
