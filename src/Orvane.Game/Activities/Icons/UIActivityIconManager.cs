using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Activities.Icons;

/// <summary>A component of a screen that shows the icons of the running activities; the screen hands it the container.</summary>
public abstract class UIActivityIconManager : Component
{
    public abstract void Init(IFactory factory, object[] deps);
}
