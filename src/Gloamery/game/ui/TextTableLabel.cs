using Gloamery.Engine;
using Gloamery.Engine.Ui;

/// <summary>
/// A fixed label of a level's screens (a mini-game's banner, a button's word) whose words come from
/// the text table, so a level carries keys only. Code-driven texts (scores, timers, praise) do not use it.
/// </summary>
public class TextTableLabel : Component
{
    /// <summary>The text-table key of the words shown.</summary>
    public string key = string.Empty;

    /// <summary>When the label first becomes part of an active hierarchy (the moment its screen first shows): puts the key's text on the UiText of this object.</summary>
    protected override void OnWake()
    {
        var label = GetComponent<UiText>();
        if (label is null)
        {
            EngineLog.Error($"TextTableLabel on '{Node.Name}' has no UiText beside it: add a UiText to the same object.");
            return;
        }

        label.Text = TextManager.Instance?.GetTextByKey(key) ?? key;
    }
}
