/// <summary>Numbers and names shared by the race code.</summary>
public static class Constants
{
    public static class Movement
    {
        /// <summary>
        /// VehicleProfile takes this, JUMP_UP_SPEED, JUMP_HEIGHT and GRAVITY as field defaults, so
        /// a change here reaches only profiles whose data leaves those fields out.
        /// </summary>
        public const float LANE_SWITCH_SPEED = 13.75f;
        public const float JUMP_UP_SPEED = 5.5f;
        public const float SLAM_DOWN_SPEED = 18.0f;
        public const float JUMP_HEIGHT = 2.68f;
        public const float SLIDE_HEIGHT = -1.0f;
        public const float TAKE_OFF_SPEED = 2.5f;
        public const float GRAVITY = -24.5f;
        public const float LERP_THRESHOLD = 0.09f;
        /// <summary>
        /// The outer lane positions are separate literals that must agree with this width: 0 - 2.5
        /// = -2.5 and 0 + 2.5 = 2.5.
        /// </summary>
        public const float LANE_WIDTH = 2.5f;
        public const float LEFT_LANE_X = -2.5f;
        public const float RIGHT_LANE_X = 2.5f;
        public const float MIDDLE_LANE_X = 0.0f;
        public const float BOOST_HEIGHT = 10.0f;
    }

    /// <summary>
    /// Three X and three Y positions, 3.5 apart, combine into 3 x 3 = 9 lanes.
    /// </summary>
    public static class NineLaneMovement
    {
        public const float LANE_SWITCH_SPEED = 12.0f;
        public const float LEFT_LANE_X = -3.5f;
        public const float RIGHT_LANE_X = 3.5f;
        public const float MIDDLE_LANE_X = 0.0f;
        public const float TOP_LANE_Y = 3.5f;
        public const float BOTTOM_LANE_Y = -3.5f;
        public const float MIDDLE_LANE_Y = 0.0f;
    }

    public static class SegmentLayout
    {
        public const float COIN_SPACING_GROUND = 2.65f;
        /// <summary>
        /// Half the ground spacing (2.65 / 2 = 1.325), but a literal, so it does not follow a
        /// change there.
        /// </summary>
        public const float COIN_SPACING_AIR = 1.325f;
    }

    /// <summary>Collision layer names by which the car tells what it hit.</summary>
    public static class Layers
    {
        /// <summary>
        /// CollisionLayers.Register binds these names to layer numbers.
        /// </summary>
        public const string OBSTACLE = "Obstacle";
        public const string OBSTACLE_TOP = "ObstacleTop";
        public const string PLATFORM = "Platform";
    }

    public static class General
    {
        public const string LANGUAGE_FILES_LOCATION = "LocalizedTexts";
    }
}
