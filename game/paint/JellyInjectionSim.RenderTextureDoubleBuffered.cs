using Engine;

public partial class JellyInjectionSim
{
    /// <summary>
    /// Two equal render textures used as ping-pong buffers: a pass reads the current one, <see cref="Swap"/>
    /// and writes the new current one, so the previous content stays readable while it is drawn.
    /// Owns both textures.
    /// </summary>
    public sealed class RenderTextureDoubleBuffered : IDisposable
    {
        public RenderTexture A;
        public RenderTexture B;
        /// <summary>Whether <see cref="A"/> is the current texture (else <see cref="B"/>).</summary>
        public bool shouldReturnTextureA;

        /// <summary>
        /// Makes both textures ("debugName" + "A"/"B", clamped at the edges) and creates them on the device
        /// cleared to zero; <paramref name="uploaded"/>: filled from the processor, not drawn into (see <see cref="RenderTexture.Uploaded"/>).
        /// </summary>
        public RenderTextureDoubleBuffered(int width, int height, int depth, RenderTextureFormat format, string debugName, bool uploaded = false)
        {
            A = Make(width, height, depth, format, debugName + "A", uploaded);
            B = Make(width, height, depth, format, debugName + "B", uploaded);
        }

        /// <summary>One simulation texture: clamped at the edges, created on the device cleared to zero.</summary>
        internal static RenderTexture Make(int width, int height, int depth, RenderTextureFormat format, string name, bool uploaded = false)
        {
            var t = uploaded ? RenderTexture.Uploaded(width, height, format, name) : new RenderTexture(width, height, depth, format, name);
            t.WrapMode = TextureWrapMode.Clamp;
            // a new device texture starts as zeros; without a device this stays a description until first drawn
            t.Create();
            return t;
        }

        /// <summary>The current texture.</summary>
        public RenderTexture Get() => shouldReturnTextureA ? A : B;

        public void Swap() => shouldReturnTextureA = !shouldReturnTextureA;

        public int width => A.Width;

        public void Dispose()
        {
            A.Release();
            B.Release();
        }
    }
}
