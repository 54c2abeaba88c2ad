public partial class TimeBasedActionManager
{
    /// <summary>When a job may run.</summary>
    [Serializable]
    public class Condition
    {
        /// <summary>
        /// The member names go into the mark's key through GetKey, so renaming one orphans saved
        /// marks and lets a finished one-time job run again.
        /// </summary>
        public enum Type
        {
            NONE = 0,
            ONE_TIME = 1,
            FREQUENCY = 2,
        }

        public enum OneTimeConditions
        {
            NONE = 0,
            MIN_LEVEL = 1,
            PLAY_TIME = 2,
            AFTER_DAYS = 3,
        }

        public enum FrequencyConditions
        {
            NONE = 0,
            LEVEL_BASED = 1,
            PLAY_TIME = 2,
            AFTER_DAYS = 3,
        }

        public Type conditionType;
        public OneTimeConditions oneTimeCondition;
        /// <summary>
        /// Also read for NONE jobs, which checkJobs queues only when this is LEVEL_BASED.
        /// </summary>
        public FrequencyConditions frequencyCondition;
    }
}
