using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>
/// One task icon on an order card: holds its task item and answers a tap with a short bounce before telling the
/// task, so that a tap on the icon is the task's own and never a tap on the card.
/// </summary>
public sealed class TaskModelHolder : ModelHolder<TaskItem>
{
    private const float BounceSeconds = 0.22f;
    private Button? _button;

    public void Bind(TaskItem task)
    {
        SetViewModel(task, false);
        if (_button is not null)
            return;
        _button = Node.GetOrAddComponent<Button>();
        _button.Clicked += OnClicked;
    }

    protected override void OnDestroyed()
    {
        if (_button is not null)
            _button.Clicked -= OnClicked;
    }

    private void OnClicked()
    {
        Bounce();
        Model?.OnClick();
    }

    private void Bounce()
    {
        if (World is not { } world || Node.Find("Icon") is not { } icon)
            return;
        world.Tweens.Play(
            new ValueTween<float>(0f, 1f, BounceSeconds, float.Lerp, t =>
                icon.LocalScale = Vector3.One * (1f + 0.18f * MathF.Sin(t * MathF.PI))
            ).SetLink(icon)
        );
    }
}
