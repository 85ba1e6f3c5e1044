using System.Collections;
using System.Numerics;
using BraskTools;
using Gloamery.Engine;
using Gloamery.Engine.Documents;
using Gloamery.Engine.Physics;
using Gloamery.Engine.Rendering;

/// <summary>
/// Draw the banishing rune: the pen follows the finger's movement over the paper, and once it has
/// touched a point of the rune it leaves a line. Every rune point it passes turns green; a second after
/// the last one the game completes. The line is never cleared: a new touch goes on from where the
/// pen is. It cannot fail.
/// </summary>
public class DrawGame : MiniGameBase
{
    /// <summary>Pen movement (local units) per reference pixel of finger movement.</summary>
    public const float PenPerPixel = 0.0005f;

    /// <summary>How near the pen's point must come to a rune point's collider.</summary>
    public const float Reach = 0.001f;

    /// <summary>Line points closer than this (squared distance) to the previous one are not added.</summary>
    public const float MinSegmentSquared = 0.00001f;

    public const float EndingSeconds = 1f;

    [RequiredLink] public SceneCamera camera = null!;
    [RequiredLink] public List<DrawTarget> drawTargets = new();
    [RequiredLink] public LineVisual drawnLine = null!;
    [RequiredLink] public NodeTransform maxPos = null!;
    [RequiredLink] public NodeTransform minPos = null!;
    [RequiredLink] public NodeTransform pen = null!;
    [RequiredLink] public NodeTransform rune = null!;
    [RequiredLink] public NodeTransform drawArea = null!;
    public Vector3 lastLinePosition;
    [RequiredLink] public SceneNode hint = null!;
    [RequiredLink] public MeshVisual[] renderers = [];
    [RequiredLink] public SurfaceMaterial paperWithoutRune = null!;
    public bool isFirst;
    public int index;
    public Vector3 lastPenPosition;

    public override void Play(Action Success, Action Fail)
    {
        drawnLine.Node.SetActive(true);
        drawArea.Node.SetActive(true);
        base.Play(Success, Fail);
        MiniGameTouch.Subscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        hint.SetActive(true);
        foreach (var paper in renderers)
        {
            paper.Material = paperWithoutRune;
        }
    }

    public void OnTouchBegan(TouchInput touch)
    {
        hint.SetActive(false);
        drawnLine.Transform.LookAt(camera.Transform.Position);

        lastPenPosition = pen.LocalPosition;
    }

    /// <summary>The pen moves with the finger inside its box; from the first rune point on, it draws and marks the points it passes.</summary>
    public void OnTouchMoved(TouchInput touch)
    {
        var d = touch.DeltaScreenPosition;
        var local = pen.LocalPosition;
        local.X = Math.Clamp(lastPenPosition.X - (d.X * PenPerPixel), minPos.LocalPosition.X, maxPos.LocalPosition.X);
        local.Z = Math.Clamp(lastPenPosition.Z - (d.Y * PenPerPixel), minPos.LocalPosition.Z, maxPos.LocalPosition.Z);
        pen.LocalPosition = local;
        lastPenPosition = local;

        if (!isFirst)
        {
            isFirst = MarkPointsUnderPen();
            if (!isFirst)
            {
                return;
            }
        }

        var at = pen.Position;
        if (Vector3.DistanceSquared(lastLinePosition, at) < MinSegmentSquared)
        {
            return;
        }

        drawnLine.Points.Add(at);
        lastLinePosition = at;
        index++;

        // One check however many points the pen touches in this report: the last two found together
        // would otherwise complete the rune twice.
        if (MarkPointsUnderPen())
        {
            CheckAllDone();
        }
    }

    public void OnTouchEnded(TouchInput touch) => hint.SetActive(true);

    /// <summary>When every rune point is green: the paper goes away and the game completes a second later.</summary>
    public void CheckAllDone()
    {
        if (drawTargets.Any(static t => t is { isDone: false }))
        {
            return;
        }

        hint.SetActive(false);
        MiniGameTouch.Unsubscribe(OnTouchBegan, OnTouchMoved, OnTouchEnded);
        drawArea.Node.SetActive(false);
        pen.Node.SetActive(false);
        rune.Node.SetActive(false);
        foreach (var point in drawTargets)
        {
            point.Node.SetActive(false);
        }

        StartRoutine(Ending());
    }

    /// <summary>On creation: the line, the drawing surface and the hint stay hidden until the stage.</summary>
    protected override void OnWake()
    {
        drawnLine.Node.SetActive(false);
        drawArea.Node.SetActive(false);
        hint.SetActive(false);
    }

    /// <summary>Marks every rune point under the pen's point; true when there was one.</summary>
    private bool MarkPointsUnderPen()
    {
        var found = false;
        foreach (var collider in PhysicsWorld.Current.OverlapSphere(pen.Position, Reach))
        {
            if (collider.GetComponent<DrawTarget>() is { } point)
            {
                point.SetDone();
                found = true;
            }
        }

        return found;
    }

    private IEnumerator Ending()
    {
        yield return new WaitSeconds(EndingSeconds);
        Complete();
    }
}
