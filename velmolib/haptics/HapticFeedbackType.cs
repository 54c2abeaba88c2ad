namespace VelmoLib;

/// <summary>The kinds of short vibration gameplay can ask for.</summary>
public enum HapticFeedbackType
{
    FeedbackLight = 0,
    FeedbackMedium = 1,
    FeedbackHeavy = 2,
    FeedbackSuccess = 3,
    FeedbackWarning = 4,
    FeedbackError = 5,
    FeedbackSelection = 6,
}
