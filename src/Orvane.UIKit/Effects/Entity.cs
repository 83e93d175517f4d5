using Orvane.Content;
using Orvane.Engine;

namespace Orvane.UIKit.Effects;

/// <summary>The reuse step of a pooled component.</summary>
public interface IReusable
{
    void OnReuse();
}

/// <summary>The release step of a pooled component.</summary>
public interface IReleasable
{
    void OnRelease();
}

/// <summary>A component of a pooled entity, with a running count and helpers for the entity's other components.</summary>
public abstract class EntityComponent : Component, IReleasable
{
    private int _running;

    public bool IsRunning
    {
        get => Volatile.Read(ref _running) > 0;
        set => Volatile.Write(ref _running, Math.Max(0, Volatile.Read(ref _running) + (value ? 1 : -1)));
    }

    public abstract void OnRelease();

    public T NewComponent<T>()
        where T : Component, new() => Node.AddComponent<T>();

    public T NewComponentOnce<T>()
        where T : Component, new() => Node.GetOrAddComponent<T>();

    public T EnsureComponent<T>()
        where T : class
    {
        var component = Node.GetComponent<T>();
        Orvane.Core.Error.Verify(component is not null);
        return component!;
    }

    /// <summary>The object's disabled T reused and enabled, or a new one.</summary>
    public T ReuseComponent<T>()
        where T : Component, IReusable, new()
    {
        if (Node.GetComponent<T>() is { } existing)
        {
            Orvane.Core.Error.Assert(!existing.Enabled, "{0} is still enabled", typeof(T).Name);
            existing.OnReuse();
            existing.Enabled = true;
            return existing;
        }
        var made = Node.AddComponent<T>();
        made.OnReuse();
        return made;
    }

    public static void Release<T>(T? component)
        where T : Component, IReleasable
    {
        if (component is null)
            return;
        component.OnRelease();
        component.Enabled = false;
    }

    public static void Destruct<T>(T component)
        where T : Component, IReleasable
    {
        component.OnRelease();
        component.Destroy();
    }
}

/// <summary>The one component that marks the root of a pooled entity.</summary>
public abstract class EntityRoot : EntityComponent;

/// <summary>Takes entities out of the asset pool with exactly one root component of a type, and gives them back.</summary>
public static class Entity
{
    public static T Reuse<T>(string name)
        where T : EntityRoot, IReusable, new() => Reuse<T>(Assets.Request(name), name);

    public static T Reuse<T>(Node node, string name)
        where T : EntityRoot, IReusable, new()
    {
        T root;
        try
        {
            root = node.GetOrAddComponent<T>();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Can't add EntityRoot " + typeof(T).FullName + ", prefab: " + name, e);
        }
        if (root.GetType() != typeof(T))
            throw new InvalidOperationException(
                "EntityRoot is not exactly of type: " + typeof(T).FullName + ", prefab: " + name
            );
        root.OnReuse();
        root.Enabled = true;
        return root;
    }

    public static async Task<T> ReuseAsync<T>(string name, Assets.Params? prms = null)
        where T : EntityRoot, IReusable, new()
    {
        var node = await Assets.RequestAsync(name, prms ?? new Assets.Params(true, null))
            ?? throw new KeyNotFoundException($"Asset pool: unknown template '{name}'.");
        return Reuse<T>(node, name);
    }

    public static void Release<T>(T? component)
        where T : EntityComponent
    {
        if (component is null || component.IsDestroyed)
            return;
        component.OnRelease();
        component.Enabled = false;
        var node = component.Node;
        Assets.Release(node);
    }
}
