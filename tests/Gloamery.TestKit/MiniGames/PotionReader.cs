using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Ui;

namespace Gloamery.Tests.MiniGames;

/// <summary>
/// Reads the potion table as a player does: the checklist names the ingredients to pour, the ones on
/// the table but not on the list are wrong, and a struck-through row is done. Drags go from an
/// ingredient's picture to the cauldron's mouth.
/// </summary>
internal static class PotionReader
{
    /// <summary>The ingredients on the checklist, top to bottom.</summary>
    public static List<string> Checklist(MiniGamePlayer p) =>
        p.Node("Checklist").Transform.Children.Select(c => c.Node).Where(n => n.Name.StartsWith("Row ", StringComparison.Ordinal))
            .Select(n => n.FindChild("Label")!.GetComponent<UiText>()!.Text).ToList();

    /// <summary>The ingredients standing on the table.</summary>
    public static List<string> OnTable(MiniGamePlayer p) => p.Node("Ingredients").Transform.Children.Select(c => c.Node.Name).ToList();

    public static bool IsStruck(MiniGamePlayer p, string ingredient)
    {
        var line = p.Node("Row " + ingredient).FindChild("Line")!;
        return line.ActiveInHierarchy && line.GetComponent<UiImage>()!.FillAmount >= 1f;
    }

    /// <summary>Where to touch an ingredient: just under its lid or cap, the part the others in front never hide.</summary>
    public static Vector2 ScreenOfIngredient(MiniGamePlayer p, string ingredient)
    {
        var item = p.Node(ingredient);
        var top = item.FindChild("Lid") ?? item.FindChild("Cap")!;
        return p.ScreenOf(top.Transform.Position - new Vector3(0, 0.04f, 0));
    }

    public static Vector2 Cauldron(MiniGamePlayer p) => p.ScreenOf(p.Node("Cauldron Mouth").Transform.Position);

    /// <summary>Presses on the ingredient, drags it over the cauldron and lets go.</summary>
    public static void DragIntoCauldron(MiniGamePlayer p, string ingredient) => DragTo(p, ingredient, Cauldron(p));

    public static void DragTo(MiniGamePlayer p, string ingredient, Vector2 to)
    {
        p.Press(ScreenOfIngredient(p, ingredient));
        p.DragTo(to, 20);
        p.Release();
    }

    /// <summary>Pours every ingredient on the checklist, waiting for each row to be struck through (the list goes away with the last).</summary>
    public static void PourTheList(MiniGamePlayer p)
    {
        foreach (var ingredient in Checklist(p))
        {
            DragIntoCauldron(p, ingredient);
            p.WaitUntil(() => IsStruck(p, ingredient) || !p.Shows("Checklist"), 4);
        }
    }

    /// <summary>Pours an ingredient that is not on the list.</summary>
    public static void PourAWrongOne(MiniGamePlayer p) => DragIntoCauldron(p, OnTable(p).Except(Checklist(p)).First());
}
