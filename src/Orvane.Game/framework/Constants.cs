/*
 * Gathers fixed numbers and the exact texts by which classes refer to the same thing, grouped by
 * kind in nested classes. All are compile-time constants except the array of special idle clips
 * and the two balance paths. Those paths are worked out at each read from the world running at
 * that moment, so they need a running world.
 */
namespace Orvane;

/// <summary>Literal values several classes share.</summary>
public static class Constants
{
    public static class Animations
    {
        public const string IDLE = "Idle";
        public const string SIT_IDLE = "SittingIdle";
        public const string THROW = "Throw";

        // Index i pairs with the animator state Customer.SpecialIdlePrefix + i.
        public static readonly string[] SPECIAL_IDLE_CLIPS = { "ArmStretch", "NeckStretch" };
    }

    public static class AnimatorVariables
    {
        /// <summary>
        /// The text lacks the "Is" that the other two carry, so it cannot be inferred from their
        /// pattern.
        /// </summary>
        public const string IS_SWEEPING = "Sweeping";
        public const string IS_RUNNING = "IsRunning";
        public const string IS_CARRYING = "IsCarrying";
    }

    public static class Numbers
    {
        public const float BUFFED_SPEED = 12.0f;
        public const float FOLLOW_ANGLE_LIMIT = 180.0f;
        public const float FOLLOW_DISTANCE = 1.0f;
        public const float CUSTOMER_FOLLOW_SPEED = 13.0f;
        public const float CUSTOMER_WALK_SPEED = 5.0f;
        public const float COLLECTABLE_MONEY_HEIGHT = 0.4f;
        public const float COLLECTABLE_MONEY_WIDTH = 1.1f;
        public const float COLLECTABLE_MONEY_LENGTH = 0.61875f;
        public const float MAX_PLAYER_SPEED = 7.0f;
        public const float PLAYER_CLEAN_DURATION = 2.0f;
        public const float SWEEPING_SPEED_SCALE = 0.5f;
        public const int SINGLE_MONEY_AMOUNT = 10;
        public const int WC_PRICE = 60;
    }

    /// <summary>File paths under the running world's persistent data folder, joined as plain text.</summary>
    public static class Paths
    {
        /// <summary>
        /// DataHelper builds its paths from the same folder and extension, so its key
        /// "IntegerBalance" would name this very file.
        /// </summary>
        public static string PATH_INTEGER_BALANCE_FILE => DataFolder() + "/IntegerBalance.dat";
        public static string PATH_FLOAT_BALANCE_FILE => DataFolder() + "/FloatBalance.dat";

        /// <summary>
        /// Read anew on each call: a path kept in a static field would still point to the first
        /// world's folder after another world takes over.
        /// </summary>
        private static string DataFolder() => World.Running.PersistentDataPath;
    }

    public static class Prefs
    {
        public const string ACTIVE_SKIN = "Active_Skin";
        public const string MUSIC_ON = "MusicOn";
        public const string SOUND_ON = "SoundOn";
        public const string HAPTIC_ON = "HapticOn";
        public const string NEXT_STEP_TO_UNLOCK = "NextStepToUnlock";
    }

    public static class Strings
    {
        public const string MAX = "MAX";
    }

    public static class Incrementals
    {
        public const string CAPACITY = "Capacity";
        public const string SPEED = "Speed";
    }

    public static class States
    {
        public const string WAITING = "Waiting";
        public const string DELIVERING = "Delivering";
        public const string PICKING_UP = "PickingUp";
        public const string RETURNING = "Returning";
        public const string ENTERING_PARK = "EnteringPark";
        public const string EXITING_PARK = "ExitingPark";
        public const string FOLLOWING = "Following";
        public const string CARNIVAL_GAME = "CarnivalGame";
        public const string TOILET = "Toilet";
        /// <summary>
        /// "Waiting" is also the start of this text, so the two states are told apart only by
        /// comparing whole texts.
        /// </summary>
        public const string WAITING_TOY = "WaitingToy";
    }

    public static class Tags
    {
        public const string PLAYER = "Player";
    }
}
