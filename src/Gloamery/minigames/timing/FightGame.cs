using System.Collections;
using System.Globalization;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Motion.Animation;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;
using Maltrove.Utility;

/// <summary>
/// A turn-based fist fight on the timing needle. On the player's turn a good tap lands a punch and a
/// bad one misses; on the opponent's turn, after the attack's slow-motion wind-up, a good tap dodges
/// and a bad one takes the blow. Each landed blow costs 35 health; the fighter at or below 1 loses.
/// Losing fails the level directly.
/// </summary>
public class FightGame : MiniGameBase
{
    public const float GoodLow = 0.38f;
    public const float GoodHigh = 0.62f;
    public const float BlowDamage = 35f;

    /// <summary>A fighter at or below this health is out.</summary>
    public const float KnockedOut = 1f;

    [RequiredLink] public SoundHolder hitSound = null!;
    [RequiredLink] public SoundHolder missSound = null!;
    public Fighter Amber = new();
    public Fighter Lana = new();
    public Fighter? currentTurn;
    public List<string> successTexts = new();
    [RequiredLink] public UiText successText = null!;
    [RequiredLink] public UiText turnText = null!;
    [RequiredLink] public List<FightAnimationPair> fightAnimationPairs = new();
    [RequiredLink] public SceneNode canvas = null!;
    [RequiredLink] public SceneNode indicatorCanvas = null!;
    [RequiredLink] public NodeTransform indicator = null!;
    [RequiredLink] public NodeTransform hintHand = null!;
    public Vector3 minRotate;
    public Vector3 maxRotate;
    [RequiredLink] public UiRect aliceHealthArea = null!;
    [RequiredLink] public UiRect lanaHealthArea = null!;
    [RequiredLink] public ParticleEffect impactParticle = null!;
    [RequiredLink] public List<AnimationClip> idleAnimationClip = new();
    [RequiredLink] public List<AnimationClip> deathAnimationClip = new();
    [RequiredLink] public SceneCamera camera = null!;
    public float currentValue;
    public float elapsedTime;
    public bool isStart;
    public int textIndex;
    public FightAnimationPair? lanaFightAnimationPair;

    private bool IsPlayersTurn => ReferenceEquals(currentTurn, Amber);

    public override void Play(Action Success, Action Fail)
    {
        base.Play(Success, Fail);
        canvas.SetActive(true);
        successText.Text = string.Empty;

        SetTurnText("ATTACK");
        isStart = true;
        currentTurn = Amber;
        camera.Node.SetActive(true);
        Amber.UpdateText();
        Lana.UpdateText();
        Amber.character.BeginAnimation(idleAnimationClip.PickRandom());
        Lana.character.BeginAnimation(idleAnimationClip.PickRandom());
        StartRoutine(SlideHealthPanelsIn());
        indicatorCanvas.SetActive(true);
        MiniGameHints.Pulse(hintHand);

        MiniGameTouch.Subscribe(OnTouchDown);
    }

    /// <summary>Any tap counts while the needle is live; the exchange that follows ignores taps.</summary>
    public void OnTouchDown(TouchInput touch)
    {
        if (TimingNeedle.Judge(ref isStart, indicatorCanvas, currentValue, GoodLow, GoodHigh) is not { } good)
        {
            return;
        }

        if (good)
        {
            Praise();
        }

        StartRoutine((good, IsPlayersTurn) switch
        {
            (true, true) => PunchLands(),
            (true, false) => Dodge(),
            (false, true) => PunchMisses(),
            _ => BlowLands(),
        });
    }

    /// <summary>Ends the fight when a fighter is out: true when it ended.</summary>
    public bool CheckDone()
    {
        if (Amber.currentHealth <= KnockedOut)
        {
            Fail();
            return true;
        }

        if (Lana.currentHealth <= KnockedOut)
        {
            Complete();
            return true;
        }

        return false;
    }

    public override void Complete()
    {
        StopFighting();
        StartRoutine(CloseThen(base.Complete));
    }

    /// <summary>The player's fighter is out: the level fails directly after the closing second; the failure continuation is not run.</summary>
    public override void Fail()
    {
        StopFighting();
        StartRoutine(CloseThen(() => MiniGameEnding.FailLevel(this)));
    }

    protected override void OnWake()
    {
        camera.Node.SetActive(false);
        canvas.SetActive(false);
        indicatorCanvas.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (isStart)
        {
            TimingNeedle.Step(ref elapsedTime, ref currentValue, indicator, minRotate, maxRotate);
        }
    }

    private static void Slide(UiRect panel)
    {
        var at = panel.AnchoredPosition;
        panel.MoveAnchoredTo(new Vector2(-at.X, at.Y), 0.25f);
    }

    private IEnumerator SlideHealthPanelsIn()
    {
        yield return null;
        Slide(aliceHealthArea);
        Slide(lanaHealthArea);
    }

    private void SetTurnText(string text) => turnText.Text = text;

    // The praise texts are shown in turn; the list must not be empty (the content check holds it to that).
    private void Praise()
    {
        MiniGameFeedback.StepPulse();
        if (successTexts.Count == 0)
        {
            return;
        }

        if (textIndex >= successTexts.Count)
        {
            textIndex = 0;
        }

        var text = successText;
        text.Text = successTexts[textIndex++];
        text.Transform.LocalScale = Vector3.Zero;
        text.Transform.ScaleTo(1f, 0.25f).WhenDone(() => Tweens.After(1f, () => text.Text = string.Empty));
    }

    private IEnumerator PunchLands()
    {
        var set = fightAnimationPairs.PickRandom();
        Amber.character.BeginAnimation(set?.attackAnimationClip);
        yield return new WaitSeconds(set?.hitTime ?? 0f);
        MiniGameFeedback.StepPulse();
        hitSound.PlaySound(false);
        impactParticle.Play();
        yield return Landed(Lana, Amber, set?.hitAnimationClip);
    }

    private IEnumerator BlowLands()
    {
        SetSpeeds(1f);
        hitSound.PlaySound(false);
        yield return Landed(Amber, Lana, lanaFightAnimationPair?.hitAnimationClip);
    }

    // A landed blow: the defender loses health (falling when out), the attacker then the defender go
    // back to idle, and after the exchange the end test decides whether the fight goes on.
    private IEnumerator Landed(Fighter defender, Fighter attacker, AnimationClip? hitClip)
    {
        defender.currentHealth -= BlowDamage;
        defender.UpdateText();
        defender.character.BeginAnimation(defender.IsOut ? deathAnimationClip.PickRandom() : hitClip);
        defender.FillBar();
        yield return new WaitSeconds(0.75f);
        attacker.character.BeginAnimation(idleAnimationClip.PickRandom());
        if (!defender.IsOut)
        {
            defender.character.BeginAnimation(idleAnimationClip.PickRandom());
        }

        yield return new WaitSeconds(0.5f);
        if (!CheckDone())
        {
            NewTurn();
        }
    }

    private IEnumerator Dodge()
    {
        SetSpeeds(1f);
        missSound.PlaySound(false);
        Amber.character.BeginAnimation(lanaFightAnimationPair?.dodgeAnimationClip);
        yield return new WaitSeconds(0.75f);
        yield return MissEnds();
    }

    private IEnumerator PunchMisses()
    {
        var set = fightAnimationPairs.PickRandom();
        Amber.character.BeginAnimation(set?.attackAnimationClip);
        yield return new WaitSeconds(0.25f);
        Lana.character.BeginAnimation(set?.dodgeAnimationClip);
        missSound.PlaySound(false);
        yield return new WaitSeconds(0.75f);
        yield return MissEnds();
    }

    // After a miss both fighters go back to idle and the turn passes (a miss cannot end the fight).
    private IEnumerator MissEnds()
    {
        Amber.character.BeginAnimation(idleAnimationClip.PickRandom());
        Lana.character.BeginAnimation(idleAnimationClip.PickRandom());
        yield return new WaitSeconds(0.5f);
        NewTurn();
    }

    private void NewTurn()
    {
        currentTurn = IsPlayersTurn ? Lana : Amber;
        elapsedTime = 0f;
        currentValue = 0f;
        TimingNeedle.Show(0f, indicator, minRotate, maxRotate);
        if (IsPlayersTurn)
        {
            SetTurnText("ATTACK");
            indicatorCanvas.SetActive(true);
            isStart = true;
            return;
        }

        SetTurnText("DEFEND");
        lanaFightAnimationPair = fightAnimationPairs.PickRandom();
        Lana.character.BeginAnimation(lanaFightAnimationPair?.attackAnimationClip);
        StartRoutine(WindUp(lanaFightAnimationPair?.attackTime ?? 0f));
    }

    // The attack slows both fighters while it winds up: speed 1 - t / attackTime², so a one-second
    // attack slows to a stop and a two-second one only to half speed. The speeds stay until the tap.
    private IEnumerator WindUp(float attackTime)
    {
        var t = 0f;
        while (t < attackTime)
        {
            yield return null;
            t += GameClock.DeltaTime;
            SetSpeeds(Math.Clamp(1f - (t / (attackTime * attackTime)), 0f, 1f));
        }

        indicatorCanvas.SetActive(true);
        isStart = true;
    }

    private void SetSpeeds(float speed)
    {
        Amber.character.SetAnimationSpeed(speed);
        Lana.character.SetAnimationSpeed(speed);
    }

    private void StopFighting()
    {
        SetSpeeds(1f);
        MiniGameTouch.Unsubscribe(OnTouchDown);
    }

    private IEnumerator CloseThen(Action report)
    {
        yield return new WaitSeconds(1f);
        canvas.SetActive(false);
        camera.Node.SetActive(false);
        report();
    }

    /// <summary>One side of the fight, edited in the scene.</summary>
    public class Fighter
    {
        public const float FullHealth = 100f;

        [RequiredLink] public CharacterAnimationController character = null!;
        public float currentHealth = FullHealth;
        [RequiredLink] public UiText textHealth = null!;
        [RequiredLink] public UiImage healthBar = null!;

        internal bool IsOut => currentHealth <= KnockedOut;

        /// <summary>Keeps the health within 0..100 and shows it as whole digits.</summary>
        public void UpdateText()
        {
            currentHealth = Math.Clamp(currentHealth, 0f, FullHealth);
            textHealth.Text = ((int)MathF.Floor(currentHealth)).ToString(CultureInfo.InvariantCulture);
        }

        internal void FillBar() => healthBar.FillTo(Math.Clamp(currentHealth / FullHealth, 0f, 1f), 0.5f);
    }

    /// <summary>One attack: the attacker's clip, and the defender's clip for a miss and for a landed blow.</summary>
    public class FightAnimationPair
    {
        [RequiredLink] public AnimationClip hitAnimationClip = null!;
        [RequiredLink] public AnimationClip dodgeAnimationClip = null!;
        [RequiredLink] public AnimationClip attackAnimationClip = null!;
        public float attackTime;
        public float hitTime;
    }
}
