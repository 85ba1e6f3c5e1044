using System.Numerics;
using Gloamery.Engine;

/// <summary>The phone view of the phone-camera games: shown over the player's own body while the game plays, closed again at its end.</summary>
public static class PhoneView
{
    /// <summary>Hides what must not show before the stage starts (null ones are skipped).</summary>
    public static void Hide(params SceneNode?[] nodes)
    {
        foreach (var node in nodes)
        {
            node?.SetActive(false);
        }
    }

    /// <summary>The hint canvas and the overlay show, the holder shows and the player's body goes; the holder's angles as the game starts.</summary>
    public static Vector3 Open(SceneNode? hintCanvas, UIRecordLanaPhone? phone, NodeTransform? holder, SceneNode? amber)
    {
        hintCanvas?.SetActive(true);
        phone?.Node.SetActive(true);
        var start = holder?.LocalEulerAngles ?? Vector3.Zero;
        holder?.Node.SetActive(true);
        amber?.SetActive(false);
        return start;
    }

    /// <summary>The flash is off and the player's body is back; then the given parts of the view hide.</summary>
    public static void Close(SceneNode? flashLight, SceneNode? amber, params SceneNode?[] hide)
    {
        flashLight?.SetActive(false);
        amber?.SetActive(true);
        Hide(hide);
    }
}
