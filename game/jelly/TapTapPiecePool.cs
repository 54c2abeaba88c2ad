using Engine;

/// <summary>
/// The finale's pieces, made ahead at the level's load and waiting out of the scene under an inactive
/// holder. A tap takes them in the order they were made; the next level's load puts them back, the last
/// first, to be taken again in that order. A waiting piece is not in the physics world, not drawn and not
/// updated, and none was ever started while waiting: a piece taken joins the simulation, is drawn and runs
/// its first frame at the moments a piece made at the tap would. Making, taking and putting back draw
/// nothing from the random source.
/// </summary>
public sealed class TapTapPiecePool
{
    /// <summary>The most pieces made ahead for one level; a level that bursts into more makes the rest at its taps.</summary>
    public const int MaxPieces = 256;

    private readonly Transform _holder;
    private readonly List<TapTapParticle> _pieces = new();
    private Prefab? _template;
    private int _next;

    /// <param name="holder">An inactive object the waiting pieces live under.</param>
    public TapTapPiecePool(Transform holder)
    {
        if (holder.GameObject.ActiveSelf) throw new ArgumentException("The pieces' holder must be inactive", nameof(holder));
        _holder = holder;
    }

    /// <summary>Pieces made so far.</summary>
    public int count => _pieces.Count;

    /// <summary>Pieces waiting to be taken.</summary>
    public int waiting => _pieces.Count - _next;

    /// <summary>
    /// Makes pieces of <paramref name="template"/> until at least <paramref name="pieces"/> wait (at most
    /// <see cref="MaxPieces"/>), each with its own copy of <paramref name="look"/> made ahead. A template
    /// other than the last one's replaces the pieces made of that.
    /// </summary>
    public void fill(Prefab template, int pieces, Material look)
    {
        if (!ReferenceEquals(template, _template))
        {
            for (int i = _pieces.Count - 1; i >= 0; i--)
                if (_pieces[i] != null) EngineObject.DestroyImmediate(_pieces[i].GameObject);
            _pieces.Clear();
            _next = 0;
            _template = template;
        }
        pieces = Math.Min(pieces, MaxPieces);
        while (waiting < pieces)
        {
            var go = template.Instantiate(_holder);
            var piece = go.GetComponent<TapTapParticle>()
                ?? throw new InvalidOperationException($"The tap-tap piece template '{template.Name}' has no TapTapParticle");
            piece.prepare(look);
            _pieces.Add(piece);
        }
    }

    /// <summary>
    /// The next waiting piece of <paramref name="template"/>, put under <paramref name="parent"/> as a piece
    /// made there would be (its body joins the simulation now); null when none of that template waits.
    /// </summary>
    public TapTapParticle? take(Prefab template, Transform parent)
    {
        if (!ReferenceEquals(template, _template)) return null;
        while (_next < _pieces.Count)
        {
            var piece = _pieces[_next++];
            if (piece == null) continue;
            piece.Transform.SetParent(parent, false);
            return piece;
        }
        return null;
    }

    /// <summary>Puts a piece taken from here back (false for one that is not of this pool: the caller disposes of it).</summary>
    public bool putBack(TapTapParticle piece) => _pieces.Contains(piece) && piece.putAway(_holder);

    /// <summary>After every taken piece was put back: they are taken again from the first made.</summary>
    public void rewind() => _next = 0;
}
