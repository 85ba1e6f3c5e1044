using System.Text.Json.Nodes;
using Gloamery.Platform.Ads;

namespace Gloamery.Platform.Desktop.Ads;

/// <summary>The game-analytics SDK on the desktop: its start is a line in "journals/game-analytics.jsonl".</summary>
public sealed class DesktopGameAnalytics(StandInContext context) : IGameAnalyticsSdk
{
    public JsonLinesJournal Journal { get; } = context.Journal("game-analytics.jsonl");

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        Journal.Append("call", new JsonObject { ["call"] = "initialize", ["again"] = IsInitialized });
        IsInitialized = true;
    }
}
