/*
 * Checks skin stores and skin controls and returns what it finds as readable messages, an empty
 * list meaning no problem. StoreProblems looks at a store by itself; ControlProblems compares a
 * control on an instantiated character with that character's record and store. Neither calls the
 * other, so a caller that wants both joins the lists. Each returns early when what its later
 * checks read is absent, and otherwise goes on collecting.
 */
using Gloamery.Engine;

namespace Gloamery.Tests.Content;

/// <summary>
/// What the skin code relies on but does not check while it runs: a store has one default skin,
/// listed first; a main character's skin control matches its store and its character, and hears
/// its character's skin event; episode 1's main character has exactly the ids an older save converts to.
/// </summary>
internal static class SkinContentRules
{
    /// <summary>The ids the older-save conversion writes in episode 1, in the old enumeration's order.</summary>
    public static readonly IReadOnlyList<string> ConvertedIds = ["aliceDefault", "aliceCheerleader", "aliceLeather", "aliceJean", "aliceNerd"];

    public static List<string> StoreProblems(SkinDataStore store)
    {
        var problems = new List<string>();
        var name = store.AssetName;
        if (string.IsNullOrEmpty(store.charSkinPrefsId))
        {
            problems.Add($"{name}: no charSkinPrefsId");
        }

        // The rules below read entry 0 and the fields of each entry, so an empty list or a null
        // entry ends the check here.
        if (store.SkinDataList.Count == 0 || store.SkinDataList.Contains(null!))
        {
            problems.Add($"{name}: an empty store or an empty entry in SkinDataList");
            return problems;
        }

        var defaults = store.SkinDataList.Count(s => s.isDefaultSkin);
        // Both halves are needed: two defaults with one at index 0 fail the count, and a lone
        // default at index 2 fails the position.
        if (defaults != 1 || !store.SkinDataList[0].isDefaultSkin)
        {
            problems.Add($"{name}: {defaults} default skins; exactly one, listed first");
        }

        // A group of one is still reported when its id is the empty string, so a single blank id
        // is caught as well as a repeated one.
        foreach (var duplicate in store.SkinDataList.GroupBy(s => s.prefsKey).Where(g => g.Count() > 1 || g.Key.Length == 0))
        {
            problems.Add($"{name}: the skin id \"{duplicate.Key}\" is empty or used twice");
        }

        // Distinct counts null as a value, so three skins with types A, B and null give 3 of 3 and
        // pass the count; the second test catches the null.
        if (store.SkinDataList.Select(s => s.SkinType).Distinct().Count() != store.SkinDataList.Count || store.SkinDataList.Any(s => s.SkinType is null))
        {
            problems.Add($"{name}: every skin needs its own TypeOfSkin");
        }

        foreach (var skin in store.SkinDataList)
        {
            if (skin.SkinSprite is null)
            {
                problems.Add($"{name}: {skin.prefsKey} has no picture");
            }

            // A price of 0 is refused just for a skin in the OnlyMoney state that is not the
            // default.
            if (!skin.isDefaultSkin && skin.skinState == SkinState.OnlyMoney && skin.price <= 0)
            {
                problems.Add($"{name}: the coin skin {skin.prefsKey} has no price");
            }
        }

        return problems;
    }

    public static List<string> ControlProblems(PlayerSkinControl control)
    {
        var problems = new List<string>();
        var where = $"'{control.Node.Name}'";
        var character = control.GetComponent<Character>();
        var data = character?.CharacterData;
        var store = control.SkinDataStore;
        // The store must be the same object, not one with equal contents. The later rules read the
        // character, its record and the store, so none of them can run without all three.
        if (character is null || data is null || store is null || !ReferenceEquals(data.SkinDataStore, store))
        {
            problems.Add($"{where}: the skin control's store must be the store of its character's record");
            return problems;
        }

        // The link must hold both ways: the character was found from the control's node, and its
        // own field must lead back to this control.
        if (!ReferenceEquals(character.charachterSkinControl, control))
        {
            problems.Add($"{where}: Character.charachterSkinControl must name its skin control");
        }

        if (control.CharSkinPrefsId != store.charSkinPrefsId)
        {
            problems.Add($"{where}: CharSkinPrefsId \"{control.CharSkinPrefsId}\" differs from its store's \"{store.charSkinPrefsId}\"");
        }

        var ids = control.SkinPropertyList.Select(p => p.SkinId).ToList();
        // Count, ids and order must agree; the same ids reversed are a problem.
        if (!ids.SequenceEqual(store.SkinDataList.Select(s => s.prefsKey)))
        {
            problems.Add($"{where}: its skins ({string.Join(", ", ids)}) are not its store's, in the store's order");
        }

        foreach (var properties in control.SkinPropertyList)
        {
            var skin = store.SkinDataList.Find(s => s.prefsKey == properties.SkinId);
            // An id the store does not know gives null and is passed over, as the order check
            // above has already reported it.
            if (skin is not null && !ReferenceEquals(skin.SkinType, properties.SkinType))
            {
                problems.Add($"{where}: the parts of {properties.SkinId} have another TypeOfSkin than its record");
            }

            if (properties.SkinList.Count == 0 || properties.SkinList.Contains(null!))
            {
                problems.Add($"{where}: {properties.SkinId} has no parts, or an empty entry");
            }
        }

        // One listener on the control's own node must meet both conditions: it holds the
        // character's event object, and it calls OnSetSkinEvent on this very control. The null
        // test matters because ReferenceEquals is true for two nulls, so a listener and a record
        // both without an event would otherwise match.
        var hears = control.Node.GetComponents<SkinEventListener>().Any(l =>
            data.SkinEvent is not null && ReferenceEquals(l.SkinEvent, data.SkinEvent)
            && l.Response.Calls.Any(c => c.MethodName == nameof(PlayerSkinControl.OnSetSkinEvent) && ReferenceEquals(c.Target, control)));
        if (!hears)
        {
            problems.Add($"{where}: no skin event listener relays its character's skin event to OnSetSkinEvent");
        }

        return problems;
    }
}
