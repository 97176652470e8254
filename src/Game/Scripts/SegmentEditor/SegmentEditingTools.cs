using Tinker;

// Helpers of the segment editing tools. Layouts are authored as data here, so in the running game
// these only mark where a designer lined things up.

/// <summary>Snaps an item to the nearest of the three lanes while a layout is edited.</summary>
public class LaneSnapper : Component { }

/// <summary>Snaps an item to a three-by-three grid of lanes and heights while a layout is edited.</summary>
public class NineLaneSnapper : Component { }

/// <summary>The editor of one layout.</summary>
public class SegmentEditor : Component { }

/// <summary>A handle that drags out a line of studs while a layout is edited.</summary>
public class CoinLineHandle : LaneSnapper { }
