/*
 * Drives an image through its sprites, either from a coroutine started in OnEnable or by calls to
 * nextFrame and setFrame. Both routes end in show, which ignores a missing image or an index past
 * the last sprite. The coroutine counts with its own local index, so _frameIndex follows only the
 * manual stepping.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>Plays a sequence of sprites on an image: one pass over all frames in a set time, looping or once, or frame by frame by hand.</summary>
public class UIAnimator : Behaviour
{
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    public float _animationCompleteTime;
    public bool _loop = true;
    public bool _controlManually;
    public bool _animate = true;
    public int _frameIndex;
    private Coroutine? _routine;

    protected override void OnEnable()
    {
        _frameIndex = 0;
        if (!_controlManually && _image is not null && _sprites.Length > 0) _routine = StartCoroutine(animation());
        else show(0);
    }

    protected override void OnDisable()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator animation()
    {
        int count = _sprites.Length;
        int index = 0;
        while (_animate)
        {
            index %= count;
            show(index);
            // The set time covers the whole pass, so 4 sprites over 1 second hold each frame for
            // 0.25 seconds.
            yield return new WaitForSeconds(_animationCompleteTime / count);
            index += 1;
            // Checked after the wait, so the last frame gets its full share of time before a
            // single pass ends.
            if (!_loop && index >= count) _animate = false;
        }
    }

    public void nextFrame()
    {
        if (_sprites.Length == 0) return;
        _frameIndex = (_frameIndex + 1) % _sprites.Length;
        show(_frameIndex);
    }

    public void setFrame(int index)
    {
        if (index < 0 || index >= _sprites.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"[UIAnimator::setFrame(int _)] index:{index} is out of bounds.");
        show(index);
    }

    private void show(int index)
    {
        if (_image is null || index >= _sprites.Length) return;
        _image.Sprite = _sprites[index];
    }
}
