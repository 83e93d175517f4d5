/*
 * Fans each board event out to the modules in the order they were added. Initialising and
 * disposing reach every module, while the tick calls reach only those that also implement the
 * matching interface. Add modules before Init, since a later one is not initialised by it.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Holds the board modules in the order added: initialises, ticks, finds and disposes them.</summary>
public class M2ModuleManager : IDisposable, IM2ModuleBatchUpdate
{
    private readonly List<IM2Module> _m2Modules = [];

    public IReadOnlyList<IM2Module> Modules => _m2Modules;

    public void Add(IM2Module module) => _m2Modules.Add(module);

    public void Init()
    {
        foreach (var module in _m2Modules)
            module.Init();
    }

    public virtual void BeginUpdate(EnumM2FieldLayer mask)
    {
        foreach (var module in _m2Modules)
            if (module is IM2ModuleBatchUpdate batch)
                batch.BeginUpdate(mask);
    }

    public virtual void EndUpdate(EnumM2FieldLayer mask)
    {
        foreach (var module in _m2Modules)
            if (module is IM2ModuleBatchUpdate batch)
                batch.EndUpdate(mask);
    }

    public void UpdateM2Item(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        // The module is asked about the item first, so Update runs only for the cells it accepts.
        foreach (var module in _m2Modules)
            if (module is IM2UpdatableModule updatable && updatable.IsUpdatableItem(mask, pos, item))
                updatable.Update(mask, pos, item);
    }

    public T? Find<T>()
        where T : class
    {
        foreach (var module in _m2Modules)
            if (module is T found)
                return found;
        // With several matches the one added first wins; null means no module has that type.
        return null;
    }

    public virtual void Dispose()
    {
        foreach (var module in _m2Modules)
            module.Dispose();
        _m2Modules.Clear();
    }
}
