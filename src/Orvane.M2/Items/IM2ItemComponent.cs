using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The base of everything attached to a board item.</summary>
public interface IM2ItemComponent;

/// <summary>The base of components that change how an item behaves.</summary>
public interface IM2Modifier : IM2ItemComponent;

/// <summary>Marks an item that never merges.</summary>
public interface IM2ItemNoMatchModifier : IM2Modifier;

/// <summary>Marks an item that cannot be dragged.</summary>
public interface IM2ItemNoMovableModifier : IM2Modifier;

/// <summary>Marks an item that takes no taps.</summary>
public interface IM2ItemNoInteractableModifier : IM2Modifier;

/// <summary>Marks an item that may not go into storage.</summary>
public interface IM2ItemUnstowableModifier : IM2Modifier;

/// <summary>Replaces the cooldown an item's schedule would give.</summary>
public interface IM2ItemCooldownModifier : IM2Modifier
{
    M2CooldownSpan GetCooldown(ITimeProvider clock, ConfM2ItemCooldown conf);

    string GetVfxActive();
}

/// <summary>Shows another prototype and health in place of the item's own icon.</summary>
public interface IM2ItemIconModifier : IM2Modifier
{
    ProtoM2Item? GetProto();

    int GetHealth();
}

/// <summary>Makes a block selectable whatever its health stage says.</summary>
public interface IM2BlockSelectableModifier : IM2Modifier
{
    bool Selectable { get; }
}
