namespace Orvane.IAP;

/// <summary>A store receipt; its text form carries identifiers and statuses, never a payment token or e-mail.</summary>
public interface IReceipt;

/// <summary>A receipt that knows whether the payment was made in the store's test mode.</summary>
public interface IReceiptSandbox : IReceipt
{
    bool IsSandbox { get; }
}

/// <summary>A plain receipt for payments that no store delivered: server grants and tests.</summary>
public sealed class MockReceipt : IReceipt
{
    public string RawReceipt = "";
    public string DeveloperPayload = "";
    public string GoogleSKUDetails = "";
    public string GoogleSignature = "";
    public string GoogleSignedData = "";
    public string AmazonReceipt = "";
    public string AmazonUserID = "";
    public string IOSReceipt = "";

    public string GetRawReceipt() => RawReceipt;

    public override string ToString() => nameof(MockReceipt) + ": '" + RawReceipt + "'";
}
