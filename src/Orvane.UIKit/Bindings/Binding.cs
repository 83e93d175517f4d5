using Orvane.Engine;

namespace Orvane.UIKit.Bindings;

/// <summary>Follows a holder by name: binds the member of its current view model and binds again at every replacement.</summary>
public abstract class Binding : IDisposable
{
    protected Binding(BindingParameters parameters) => Parameters = parameters;

    public BindingParameters Parameters { get; }

    public Component? Owner { get; private set; }

    public bool IsBindStarted { get; private set; }

    public void Start(Component owner)
    {
        Owner = owner;
        Bind();
        Parameters.ModelHolderBase!.OnModelChanged += HandleModelChanged;
        IsBindStarted = true;
        OnModelChanged();
    }

    public virtual void Dispose()
    {
        if (!IsBindStarted)
            return;
        Unbind();
        if (Parameters.ModelHolderBase is { } holder)
            holder.OnModelChanged -= HandleModelChanged;
        Owner = null;
    }

    protected abstract void Bind();

    protected abstract void Unbind();

    protected abstract void OnModelChanged();

    protected void ThrowIfModelHolderNull()
    {
        if (Parameters.ModelHolderBase is null or { IsDestroyed: true })
            throw new NullReferenceException(GetExceptionMessage(GetType().Name + " -> ModelHolderBase == null"));
    }

    /// <summary>Adds the owner's class and hierarchy path to a message, while there is an owner.</summary>
    protected string GetExceptionMessage(string message) =>
        Owner is { IsDestroyed: false } owner
            ? $"{message}; OwnerType: {owner.GetType().FullName}; OwnerPath: \"{owner.Node.Path}\""
            : message;

    private void HandleModelChanged()
    {
        Unbind();
        Bind();
        OnModelChanged();
    }
}
