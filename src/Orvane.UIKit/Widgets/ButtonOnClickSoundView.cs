/*
 * Keeps the latest sound name from the binding and, on each button click, looks up that clip and
 * plays it once. The click handler is attached at creation and detached in Release.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Widgets;

/// <summary>Plays the sound its view model names each time its button is clicked.</summary>
[Requires(typeof(Button))]
public sealed class ButtonOnClickSoundView : ValueViewBase<string>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    [NotCopied]
    private Button? _button;

    /// <summary>
    /// Never null: a null name is stored as empty, which OnClick treats as no sound.
    /// </summary>
    [NotCopied]
    private string _sound = "";

    public bool active = true;

    public void SetActive(bool value) => active = value;

    public override void OnValueChanged(string value) => _sound = value ?? "";

    public void OnClick()
    {
        if (!active || string.IsNullOrEmpty(_sound) || _soundProvider is null)
            return;
        // Resolved at click time, so a changed name counts from the next click; without a world or
        // a clip the click stays silent.
        if (World?.Assets.Sound(_sound) is { } clip)
            _soundProvider.PlayOnceAt(clip, Vector3.Zero);
    }

    protected override void OnCreated()
    {
        _button = Node.GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += OnClick;
        base.OnCreated();
    }

    protected override void Release()
    {
        if (_button is not null)
            _button.Clicked -= OnClick;
        _button = null;
        base.Release();
    }
}
