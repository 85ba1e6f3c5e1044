using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Ui;

/// <summary>One row of the potion game's checklist: when its ingredient is in, a line strikes it through.</summary>
public class UIPotionItem : Component
{
    public const float StrikeSeconds = 0.25f;

    /// <summary>The strike line, drawn by its fill amount (0 in the scene).</summary>
    public UiImage? potionDoneLine;

    /// <summary>Shows the strike line and draws it across in 0.25 s, from the fill it has.</summary>
    public void SetDone()
    {
        if (potionDoneLine is null)
        {
            return;
        }

        potionDoneLine.Node.SetActive(true);
        potionDoneLine.FillTo(1f, StrikeSeconds);
    }
}
