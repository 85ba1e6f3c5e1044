/*
 * Pins how downloader codes become asset codes and which text an asset code has. The translation
 * loses detail, since several downloader codes share one result, and codes it does not know become
 * UnknownError.
 */
using Maltrove.Assets;
using Maltrove.Web;
using Xunit;

namespace Maltrove.Tests.RemoteAssets;

public sealed class StatusCodeTests
{
    /// <summary>
    /// A timeout becomes UnknownError, and an already existing file counts as a failed save. The
    /// value 402 means AlreadyDownloading among asset codes, but it is not passed through when it
    /// arrives as a download status.
    /// </summary>
    [Theory]
    [InlineData(FileDownloaderStatusCode.Success, AssetsRequestStatusCode.Success)]
    [InlineData(FileDownloaderStatusCode.UnknownError, AssetsRequestStatusCode.UnknownError)]
    [InlineData(FileDownloaderStatusCode.Timeout, AssetsRequestStatusCode.UnknownError)]
    [InlineData(FileDownloaderStatusCode.FileSaveFailed, AssetsRequestStatusCode.ResourceSaveFailed)]
    [InlineData(FileDownloaderStatusCode.NoSpaceOnDisk, AssetsRequestStatusCode.NoSpaceOnDisk)]
    [InlineData(FileDownloaderStatusCode.FileAlreadyExist, AssetsRequestStatusCode.ResourceSaveFailed)]
    [InlineData(FileDownloaderStatusCode.BadWebRequest, AssetsRequestStatusCode.BadWebRequest)]
    [InlineData(FileDownloaderStatusCode.WebRequestCanceled, AssetsRequestStatusCode.WebRequestCanceled)]
    [InlineData(FileDownloaderStatusCode.ServerError, AssetsRequestStatusCode.ServerError)]
    [InlineData(-1, AssetsRequestStatusCode.UnknownError)]
    [InlineData(402, AssetsRequestStatusCode.UnknownError)]
    public void Download_statuses_translate_to_asset_statuses(int download, int asset) =>
        Assert.Equal(asset, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(download));

    /// <summary>
    /// A code without a text, such as 3, gives null and does not throw, so callers must allow for a
    /// missing message.
    /// </summary>
    [Theory]
    [InlineData(AssetsRequestStatusCode.NoSpaceOnDisk, "Not enough space on disk to save the resource.")]
    [InlineData(AssetsRequestStatusCode.AlreadyDownloading, "Already downloading the assets resource by another request.")]
    [InlineData(AssetsRequestStatusCode.ClientClosedRequest, "Client closed the request.")]
    [InlineData(3, null)]
    public void Asset_statuses_have_their_texts(int code, string? text) => Assert.Equal(text, AssetsRequestStatusCode.GetMessage(code));
}
