using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;

/// <summary>The hint button's pulse: it grows to 1.25 and back, without end, until the next offer or the offer's close.</summary>
public class UIHintButton : Component
{
    /// <summary>The running pulse, if any.</summary>
    public Tween? punchTween;

    /// <summary>Starts the pulse afresh (a running one ends first, back at scale 1), so pulses never stack.</summary>
    public void Initialize()
    {
        Transform.LocalScale = Vector3.One;
        if (punchTween is { IsAlive: true })
        {
            punchTween.Kill(complete: true);
            if (punchTween.IsAlive)
            {
                return;
            }
        }

        Transform.LocalScale = Vector3.One;
        punchTween = Transform.ScaleTo(1.25f, 0.65f).WithLoops(-1, LoopStyle.Yoyo).WhenDone(() => Transform.LocalScale = Vector3.One);
    }

    /// <summary>Ends the pulse back at scale 1 (the offer closed).</summary>
    public void Stop()
    {
        punchTween?.Kill(complete: true);
        punchTween = null;
        Transform.LocalScale = Vector3.One;
    }
}
