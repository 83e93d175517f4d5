using System.Security.Cryptography;
using Orvane.Core;

namespace Orvane.Records;

/// <summary>The encrypted local storage of the save file, keyed by a password made from the device.</summary>
public sealed class SekretLocalStorage : ILocalStorage
{
    private readonly MetaFactory? _factory;

    public SekretLocalStorage(MetaFactory? factory)
        : this(factory, Orvane.Core.AESSekret.Resolve()) { }

    public SekretLocalStorage(MetaFactory? factory, string sekret)
    {
        _factory = factory;
        AESSekret = sekret;
        AESEncryptor = AES.NewEncryptor(sekret);
        AESDecryptor = AES.NewDecryptor(sekret);
    }

    public string AESSekret { get; }
    public ICryptoTransform AESEncryptor { get; }
    public ICryptoTransform AESDecryptor { get; }

    public IStorageError? Save(string filePath, IMetaStruct save) =>
        Adapt(SekretDataPersister.SaveToFile(save, filePath, AESEncryptor));

    public async Task<IStorageError?> SaveAsync(string filePath, IMetaStruct save, Func<bool>? stillWanted = null) =>
        Adapt(await SekretDataPersister.SaveToFileAsync(save, filePath, AESEncryptor, stillWanted));

    // The one decryptor keeps its state between blocks: a save read ahead on a worker must not share it with a cache
    // file read on the game's thread.
    public IStorageError? Load(string filePath, IMetaStruct save)
    {
        lock (AESDecryptor)
            return Adapt(SekretDataPersister.LoadFromFile(save, filePath, AESDecryptor, _factory));
    }

    public void Reserve(string filePath, int bytes) => SekretDataPersister.Reserve(filePath, bytes);

    public void Rehearse(IMetaStruct save) => SekretDataPersister.Rehearse(save);

    private static MetaDataErrorAdapter? Adapt(PersistError result) =>
        result.IsOk() ? null : new MetaDataErrorAdapter(result);
}
