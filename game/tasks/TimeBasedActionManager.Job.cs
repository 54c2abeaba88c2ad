public partial class TimeBasedActionManager
{
    /// <summary>A configured job: when it may run, in which context, and its action.</summary>
    [Serializable]
    public class Job
    {
        public Condition condition = new();
        public JobScene jobScene = JobScene.MENU;
        public string jobKey = "key_???";
        public int groupId = 0;
        public int minLevel = 0;
        public int maxLevel = 0;
        public float minPlayTime = 0;
        public int afterDays = 0;
        public int levelInterval = 0;
        public bool connectionNeeds = false;
        public bool expend = false;
        public OnJobCompletedEvent onJobComplete = new();

        /// <summary>"TimeBasedAction_" + jobKey + the condition type + its sub-condition (for one-time and frequency jobs).</summary>
        public string GetKey()
        {
            string key = TAG + jobKey + condition.conditionType;
            return condition.conditionType switch
            {
                Condition.Type.FREQUENCY => key + condition.frequencyCondition,
                Condition.Type.ONE_TIME => key + condition.oneTimeCondition,
                _ => key,
            };
        }
    }
}
