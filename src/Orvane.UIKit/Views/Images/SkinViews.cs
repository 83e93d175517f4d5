using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Images;

/// <summary>
/// Dresses the cut-out rig on its object in the skin the view model names; no name (a window not filled yet) leaves
/// the rig as it is.
/// </summary>
[Requires(typeof(CutoutRig))]
public sealed class SkeletonSkinView : ValueViewBase<string>
{
    [NotCopied]
    private CutoutRig? _skeletonGraphic;

    public override void OnValueChanged(string value)
    {
        if (_skeletonGraphic is null)
        {
            Log.Error("[SkeletonSkinView] no rig on '" + Node.GetFullPath() + "'");
            return;
        }
        if (string.IsNullOrEmpty(value))
            return;
        SkinViews.Apply(_skeletonGraphic, value, "SkeletonSkinView");
    }

    protected override void OnCreated()
    {
        _skeletonGraphic = Node.GetComponent<CutoutRig>();
        base.OnCreated();
    }
}

/// <summary>One row of a number-to-skin table.</summary>
public sealed class IntToStringDictionary
{
    public int Key;
    public string Value = "";
}

/// <summary>Dresses the cut-out rig on its object in the skin its table gives for the view model's number.</summary>
[Requires(typeof(CutoutRig))]
public sealed class IntToSkeletonSkinView : ValueViewBase<int>
{
    public List<IntToStringDictionary> _intToSkinDictionary = [];

    [NotCopied]
    private CutoutRig? _skeletonGraphic;

    public override void OnValueChanged(int value)
    {
        if (_skeletonGraphic is null)
        {
            Log.Error("[IntToSkeletonSkinView] its target rig is missing on '" + Node.GetFullPath() + "'");
            return;
        }
        var skin = _intToSkinDictionary.Find(e => e.Key == value)?.Value;
        if (string.IsNullOrEmpty(skin))
        {
            Log.Error("[IntToSkeletonSkinView] no skin for [" + value + "] on '" + Node.GetFullPath() + "'");
            return;
        }
        SkinViews.Apply(_skeletonGraphic, skin, "IntToSkeletonSkinView");
    }

    protected override void OnCreated()
    {
        _skeletonGraphic = Node.GetComponent<CutoutRig>();
        base.OnCreated();
    }
}

internal static class SkinViews
{
    /// <summary>Puts the rig in the named skin; a rig without that skin keeps the one it wears, and it is logged.</summary>
    public static void Apply(CutoutRig rig, string skin, string view)
    {
        if (!rig.Skins.Exists(s => s.Name == skin))
        {
            Log.Error("[" + view + "] skin '" + skin + "' not found on '" + rig.Node.GetFullPath() + "'");
            return;
        }
        rig.SetSkin(skin);
    }
}
