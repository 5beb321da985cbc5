using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;

namespace DuoGates.Game.UI;

/// One animated piece of the interface (a screen, a panel, a button). Every animation returns the
/// handles it started so the caller can complete or kill them; the element keeps none of them.
public sealed class UIElementController : Component
{
    [EditorField] public UIAnimationTypes types;
    [EditorField] public Node? parentObj;

    private RectTransform? _rectTransform;
    private List<UIImage> _fadeOutImages = [];
    private List<UIText> _textsFadeOut = [];
    private List<UIButton> _buttons = [];
    private List<UIText> _texts = [];

    // 0 means "not recorded yet", so an element standing exactly at 0 records again at every slide.
    private float _originalX;
    private float _originalY;
    private List<float>? _originalImgAlphas;
    private List<float>? _originalTextAlphas;

    private static GameConfig Config => GameController.Config;

    private Node Root => parentObj ?? throw new InvalidOperationException("UIElementController on '" + Node.Name + "' has no parentObj");

    private RectTransform Rect => _rectTransform ?? throw new InvalidOperationException("parentObj of '" + Node.Name + "' has no RectTransform");

    protected override void OnCreate()
    {
        var root = Root;
        _rectTransform = root.GetComponent<RectTransform>();
        _fadeOutImages = root.GetComponentsInChildren<UIImage>();
        _buttons = root.GetComponentsInChildren<UIButton>();
        _textsFadeOut = root.GetComponentsInChildren<UIText>();
        _texts = root.GetComponentsInChildren<UIText>();
    }

    public void OpenUI() => Root.SetActive(true);

    public void CloseUI() => Root.SetActive(false);

    /// Slides the element out past the chosen screen edge; refused (empty handle) unless `types` allows it.
    public TweenHandle Move(UIAnimationTypes direction, Action? action)
    {
        if ((types & direction) != direction)
        {
            Platform.Log.Warning("Wrong Call!!");
            return default;
        }

        var rect = Rect;
        var position = rect.Node.Position;
        if (_originalX == 0)
        {
            _originalX = position.X;
        }

        if (_originalY == 0)
        {
            _originalY = position.Y;
        }

        var screenWidth = (float)Platform.Screen.Width;
        var screenHeight = (float)Platform.Screen.Height;
        var size = rect.LaidOutSize;
        return direction switch
        {
            UIAnimationTypes.MoveLeft => Slide(rect.Node.TweenPositionX(-0.5f * size.X, Config.UIMoveAnimationDuration), action),
            UIAnimationTypes.MoveRight => Slide(rect.Node.TweenPositionX(screenWidth + (0.5f * size.X), Config.UIMoveAnimationDuration), action),
            UIAnimationTypes.MoveUp => Slide(rect.Node.TweenPositionY(screenHeight + (0.5f * size.Y), Config.UIMoveAnimationDuration), action),
            UIAnimationTypes.MoveDown => Slide(rect.Node.TweenPositionY(-0.5f * size.Y, Config.UIMoveAnimationDuration), action),
            _ => UnknownDirection(),
        };
    }

    /// Slides the element back to where the first slide found it; does not consult `types`.
    public TweenHandle MoveBackward(UIAnimationTypes direction, Action? action)
    {
        if (_originalX == 0 || _originalY == 0)
        {
            Platform.Log.Warning("Positions seems not cached, It may cause a something unhandled!!");
        }

        var node = Rect.Node;
        return direction switch
        {
            UIAnimationTypes.MoveLeft or UIAnimationTypes.MoveRight => Slide(node.TweenPositionX(_originalX, Config.UIMoveAnimationDuration), action),
            UIAnimationTypes.MoveUp or UIAnimationTypes.MoveDown => Slide(node.TweenPositionY(_originalY, Config.UIMoveAnimationDuration), action),
            _ => UnknownDirection(),
        };
    }

    /// Fades every image and label to transparent; the buttons go inert at once, not at the end.
    public List<TweenHandle> FadeOut(Action? action)
    {
        RecordAlphas();
        var duration = Config.UIFadeOutAnimationDuration;
        var handles = new List<TweenHandle>(_fadeOutImages.Count + _textsFadeOut.Count);
        foreach (var image in _fadeOutImages)
        {
            handles.Add(image.TweenAlpha(0f, duration));
        }

        foreach (var text in _textsFadeOut)
        {
            handles.Add(text.TweenAlpha(0f, duration));
        }

        AttachToFirst(handles, action);
        SetButtonsInteractable(false);
        return handles;
    }

    /// Fades back to the alphas recorded by the first FadeOut; the buttons are usable again at once.
    public List<TweenHandle> FadeOutBackWard(Action? action)
    {
        // Never faded: what is shown now is the original look, so fading "back" changes nothing.
        RecordAlphas();
        var imageAlphas = _originalImgAlphas!;
        var textAlphas = _originalTextAlphas!;
        var duration = Config.UIFadeOutAnimationDuration;
        var handles = new List<TweenHandle>(_fadeOutImages.Count + _textsFadeOut.Count);
        for (var i = 0; i < _fadeOutImages.Count; i++)
        {
            handles.Add(_fadeOutImages[i].TweenAlpha(imageAlphas[i], duration));
        }

        for (var i = 0; i < _textsFadeOut.Count; i++)
        {
            handles.Add(_textsFadeOut[i].TweenAlpha(textAlphas[i], duration));
        }

        AttachToFirst(handles, action);
        SetButtonsInteractable(true);
        return handles;
    }

    public TweenHandle Minimize() => Rect.TweenScale(Vector3.Zero, Config.UIMinimizeTime).SetEase(Ease.OutQuad);

    public TweenHandle NormalSize() => Rect.TweenScale(Vector3.One, Config.UIMinimizeTime).SetEase(Ease.OutQuad);

    /// Pulses the labels for ever (to transparent and back); the caller kills the handles to stop it.
    public List<TweenHandle> StartFadeLoop()
    {
        var duration = Config.UIFadeLoopAnimationDuration;
        var handles = new List<TweenHandle>(_texts.Count);
        foreach (var text in _texts)
        {
            handles.Add(text.TweenAlpha(0f, duration).SetEase(Ease.InCirc).SetLoops(-1, LoopType.Yoyo));
        }

        return handles;
    }

    // Kept once for the element's life, so later fades restore the look from before the first one.
    private void RecordAlphas()
    {
        if (_originalImgAlphas is null)
        {
            _originalImgAlphas = new List<float>(_fadeOutImages.Count);
            foreach (var image in _fadeOutImages)
            {
                _originalImgAlphas.Add(image.Color.A);
            }
        }

        if (_originalTextAlphas is null)
        {
            _originalTextAlphas = new List<float>(_textsFadeOut.Count);
            foreach (var text in _textsFadeOut)
            {
                _originalTextAlphas.Add(text.Color.A);
            }
        }
    }

    private static TweenHandle Slide(TweenHandle tween, Action? action)
    {
        tween.SetEase(Ease.OutQuad);
        if (action is not null)
        {
            tween.OnComplete(action);
        }

        return tween;
    }

    private static TweenHandle UnknownDirection()
    {
        Platform.Log.Info("Unknown Direction!!");
        return default;
    }

    private static void AttachToFirst(List<TweenHandle> handles, Action? action)
    {
        if (action is null)
        {
            return;
        }

        if (handles.Count == 0)
        {
            // Nothing to fade: the animation is over as soon as it starts.
            action();
            return;
        }

        handles[0].OnComplete(action);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        foreach (var button in _buttons)
        {
            button.Interactable = interactable;
        }
    }
}
