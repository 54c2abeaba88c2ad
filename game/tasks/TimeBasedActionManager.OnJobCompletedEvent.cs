public partial class TimeBasedActionManager
{
    /// <summary>
    /// A job's action, wired by the scene builder: listeners that receive one parameter, the "continue"
    /// callback that starts the next queued job.
    /// </summary>
    [Serializable]
    public class OnJobCompletedEvent
    {
        private readonly List<Action<Action>> _listeners = new();

        public bool hasListeners => _listeners.Count > 0;

        public void AddListener(Action<Action> listener) => _listeners.Add(listener);

        public void RemoveListener(Action<Action> listener) => _listeners.Remove(listener);

        public void Invoke(Action next)
        {
            foreach (Action<Action> listener in _listeners.ToArray())
                listener(next);
        }
    }
}
