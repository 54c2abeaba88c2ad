/// <summary>Something that draws one whole frame into the window and swaps it (the frame benchmarks time it).</summary>
public interface IFrameScene : IDisposable
{
    string Name { get; }

    void Frame();
}
