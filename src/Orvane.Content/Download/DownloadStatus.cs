/*
 * Records how one download ended: Success and Error each fill in their own fields and return the
 * same object, so a caller can set the outcome and pass it on in one expression, and IsSuccess
 * stays false until Success is called.
 */
namespace Orvane.Content;

/// <summary>The result of one file download.</summary>
public sealed class DownloadStatus(string fileName)
{
    public string FileName { get; } = fileName;

    public string Host { get; set; } = "";

    public long Size { get; private set; }

    public TimeSpan DownloadTime { get; private set; }

    public bool IsSuccess { get; private set; }

    public string ErrorMessage { get; private set; } = "";

    public int Code { get; private set; }

    public DownloadStatus Success(long downloadSize, TimeSpan downloadTime)
    {
        Size = downloadSize;
        DownloadTime = downloadTime;
        IsSuccess = true;
        return this;
    }

    public DownloadStatus Error(string errorMsg, int code)
    {
        IsSuccess = false;
        ErrorMessage = errorMsg;
        Code = code;
        return this;
    }
}
