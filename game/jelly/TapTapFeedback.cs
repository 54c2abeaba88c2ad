/// <summary>The light buzz of the finger at every tap and for every piece that lands in the package.</summary>
public static class TapTapFeedback
{
    public static void light()
    {
    }
}
