using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Windows;

/// <summary>Switching a subtree's input and setting texts.</summary>
public static class UICoreExtensions
{
    /// <summary>Sets the interactable flag of the object's canvas group, adding the group when missing.</summary>
    public static void EnableUIInput(this Node node, bool enable)
    {
        try
        {
            node.GetOrAddComponent<CanvasGroup>().Interactable = enable;
        }
        catch (Exception e)
        {
            Error.Assert(false, "Error enabling UI input at '{0}' ({1}): {2}", node, node.GetFullPath(), e.Message);
        }
    }

    /// <summary>The pointer passes through the node's graphics to what lies under them, or is caught again.</summary>
    public static void LetPointerThrough(this Node node, bool through = true) =>
        node.GetOrAddComponent<CanvasGroup>().BlocksRaycasts = !through;

    public static void EnableUIInput(this Component? c, bool enable)
    {
        Error.Assert(c is not null, "Error enabling UI input at '{0}' ({1}): {2}", c, "<null>", "no component");
        c!.Node.EnableUIInput(enable);
    }

    public static void SetText(this Node go, string text)
    {
        if (go.GetComponent<Text>() is { } t)
            t.Value = text;
    }
}
