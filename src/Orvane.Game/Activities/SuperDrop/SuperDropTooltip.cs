using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The super drop's tooltip; its info button calls back when a callback is given.</summary>
public sealed record SuperDropTooltip(string Title, string Description, string SpriteRef, Action? InfoCallback)
    : INewTooltipContent;

/// <summary>Shows a super drop tooltip and keeps its info callback for the info button.</summary>
public sealed class SuperDropTooltipBehaviour : NewTooltipContentModelBehaviour<SuperDropTooltipBehaviour>
{
    private Action? _infoCallback;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> SpriteRef { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not SuperDropTooltip content)
            return;
        Title.Value = content.Title;
        Description.Value = content.Description;
        SpriteRef.Value = content.SpriteRef;
        _infoCallback = content.InfoCallback;
    }

    [BindableMethod]
    public void OnClickInfo() => _infoCallback?.Invoke();
}
