/*
 * Holds downloads back so a test decides when, and in which order, they end. Fetch parks the two
 * callbacks under their URL, and Succeed or Fail takes the entry out and runs the matching
 * callback inside the call.
 */
namespace Maltrove.CrossPromo.Tests.Support;

/// <summary>A fetch the test completes by hand; files listed in <see cref="Cached"/> succeed inside the call.</summary>
public sealed class ManualFetch
{
    private readonly List<(string Url, Action<string, string> Succeeded, Action<string> Failed)> pending = [];

    public List<string> Started { get; } = [];

    public HashSet<string> Cached { get; } = [];

    public IReadOnlyList<string> Pending => pending.Select(p => p.Url).ToList();

    public void Fetch(string url, Action<string, string> succeeded, Action<string> failed)
    {
        Started.Add(url);
        if (Cached.Contains(url))
        {
            succeeded(url, PathOf(url));
            return;
        }

        pending.Add((url, succeeded, failed));
    }

    public static string PathOf(string url) => "/cache/" + url.Split('/')[^1];

    public void Succeed(string url) => Take(url).Succeeded(url, PathOf(url));

    public void Fail(string url) => Take(url).Failed(url);

    private (string Url, Action<string, string> Succeeded, Action<string> Failed) Take(string url)
    {
        // Takes the oldest entry when a URL was fetched twice; the other stays pending.
        var index = pending.FindIndex(p => p.Url == url);
        Assert.True(index >= 0, $"{url} is not being fetched (pending: {string.Join(", ", Pending)})");
        var p = pending[index];
        // Removed before the callback runs, so a callback may fetch the same URL again.
        pending.RemoveAt(index);
        return p;
    }
}
