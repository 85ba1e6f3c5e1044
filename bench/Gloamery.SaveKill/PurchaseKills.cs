using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Gloamery.TestKit;

namespace Gloamery.SaveKill;

/// <summary>
/// Kills a process that is buying skins, many times over, and checks that no file ever holds half a
/// purchase. The child plays the skin market of the shipped first episode in a whole game world on a
/// headless host, as a player does: it taps the market button, taps a coin skin it can afford, now
/// and then taps an owned one to wear it, saves explicitly as the consent answers do, steps a few
/// frames and taps back, again and again. Every write is the store's own, behind the frame. The
/// parent starts each child on a file holding <see cref="StartCoins"/> coins, kills it with SIGKILL
/// at a random moment, and reads the file as the next start would: it must read whole, its coins
/// and the price of every coin skin it owns must add up to the start (a skin owned exactly when it
/// was paid for), and every purchase the child saw confirmed on the disk must be in it. Once every
/// coin skin is owned the file starts over.
/// <code>
/// dotnet run -c Release --project bench/Gloamery.SaveKill -- --purchases --kills 1000
/// </code>
/// "--split" makes the child pay in one frame and take the skin in the next, a purchase spread over
/// two frames: the check that this run can fail, which it then does.
/// </summary>
internal static class PurchaseKills
{
    /// <summary>The coins each round of purchases starts with.</summary>
    public const int StartCoins = 10_000;

    private const string CoinsKey = "Currency";

    // The game's key of an owned skin.
    private static string OwnedKey(string skin) => "isSkinPurchasedKey" + skin;

    public static int Parent(int kills, int seed, bool split)
    {
        var data = Path.Combine(Path.GetTempPath(), "gloamery-savekill-purchases-" + Guid.NewGuid().ToString("N")[..8]);
        var random = new Random(seed);
        var halves = 0;
        var lost = 0;
        var unreadable = 0;
        var bought = 0;
        var killedUnconfirmed = 0;
        var rounds = 0;
        var clock = Stopwatch.StartNew();
        Seed(data);
        try
        {
            for (var kill = 1; kill <= kills; kill++)
            {
                // The child taps its three purchases within about 40 ms of being ready.
                var run = RunAndKill(data, random.Next(0, 45), split);
                bought += run.Bought;
                killedUnconfirmed += run.Unconfirmed ? 1 : 0;
                var problem = Check(data, run, out var allOwned);
                if (problem is not null)
                {
                    Console.WriteLine($"kill {kill}: {problem}");
                    halves += problem.StartsWith("half", StringComparison.Ordinal) ? 1 : 0;
                    lost += problem.StartsWith("lost", StringComparison.Ordinal) ? 1 : 0;
                    unreadable += problem.StartsWith("unreadable", StringComparison.Ordinal) ? 1 : 0;
                }

                if (allOwned || problem is not null)
                {
                    rounds++;
                    Seed(data);
                }

                if (kill % 100 == 0)
                {
                    Console.WriteLine($"{kill} kills, {halves} half purchases, {lost} confirmed purchases lost, {unreadable} unreadable files, {clock.Elapsed.TotalSeconds:F0} s");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Console.WriteLine($"{kills} kills: {halves} files held half a purchase, {lost} confirmed purchases were lost, {unreadable} files were unreadable; " +
            $"{bought} purchases tapped, {killedUnconfirmed} runs killed with a purchase not yet confirmed, {rounds} rounds of every coin skin.");
        return halves == 0 && lost == 0 && unreadable == 0 ? 0 : 1;
    }

    // A data folder with only the start's coins in its saves file.
    private static void Seed(string data)
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, SavedSettingsStore.FileName),
            $"{{\"format\": 1, \"ints\": {{\"{CoinsKey}\": {StartCoins}}}}}");
    }

    private sealed record Run(Dictionary<string, int> Prices, HashSet<string> Confirmed, int Bought, bool Unconfirmed);

    private static Run RunAndKill(string data, int delayMs, bool split)
    {
        using var child = Program.StartChild(data, split ? "split-purchases" : "purchases");
        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        var confirmed = new HashSet<string>(StringComparer.Ordinal);
        var tapped = new HashSet<string>(StringComparer.Ordinal);
        var ready = new ManualResetEventSlim(false);
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                var words = line.Split(' ');
                switch (words[0])
                {
                    case "price":
                        prices[words[1]] = int.Parse(words[2], CultureInfo.InvariantCulture);
                        break;
                    case "ready":
                        ready.Set();
                        break;
                    case "bought":
                        tapped.Add(words[1]);
                        break;
                    case "confirmed":
                        confirmed.UnionWith(tapped);
                        break;
                }
            }
        });

        ready.Wait(TimeSpan.FromSeconds(120));
        Thread.Sleep(delayMs);
        child.Kill();
        child.WaitForExit();
        reader.Wait();
        return new Run(prices, confirmed, tapped.Count, tapped.Count > confirmed.Count);
    }

    // What is wrong with the file after a kill, or null; allOwned when every coin skin is owned.
    private static string? Check(string data, Run run, out bool allOwned)
    {
        allOwned = false;
        var (_, readable) = Program.ReadBack(data);
        if (!readable)
        {
            return "unreadable: the file could not be read whole after the kill";
        }

        if (run.Prices.Count == 0)
        {
            return null;
        }

        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, SavedSettingsStore.FileName)));
        var ints = file.RootElement.GetProperty("ints");
        var coins = ints.TryGetProperty(CoinsKey, out var c) ? c.GetInt32() : 0;
        var owned = run.Prices.Keys.Where(s => ints.TryGetProperty(OwnedKey(s), out var o) && o.GetInt32() == 1).ToList();
        allOwned = owned.Count == run.Prices.Count;
        var paid = owned.Sum(s => run.Prices[s]);
        if (coins + paid != StartCoins)
        {
            return $"half a purchase: {coins} coins with {string.Join(", ", owned.DefaultIfEmpty("no coin skin"))} owned (paid {paid} of {StartCoins - coins})";
        }

        var missing = run.Confirmed.Except(owned).ToList();
        return missing.Count > 0 ? $"lost: {string.Join(", ", missing)} confirmed on the disk, not in the file" : null;
    }

    /// <summary>Plays the market for ever, buying what it can afford; prints each purchase and each confirmation.</summary>
    public static int Child(string data, bool split)
    {
        EngineLog.ClearSinks();
        using var world = new GameTestWorld(dataDirectory: data, content: GameContent.Shipped);
        EngineLog.ClearSinks();
        var store = world.Runtime.GetModule<SavedSettingsStore>();
        DataManager.CurrentEpisodeId = 1;

        // An earlier start converted the older save's skin (episode 1 does it once).
        SavedSettings.SetInt("isSynchCompletedKey", 1);
        world.LoadGameScene();
        world.Step();
        var output = Console.Out;
        var screens = UIManager.Instance!;
        world.Tap(screens.UIGeneralButtons!.skinMarketButtonInGame!);
        world.Step();
        foreach (var card in screens.SkinMarketCanvas!.marketSkinList)
        {
            if (card.skinData is { isDefaultSkin: false } skin && skin.GetSkinState() == SkinState.OnlyMoney)
            {
                output.WriteLine($"price {skin.SkinId} {skin.Price.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        world.Tap(screens.SkinMarketCanvas.BackButton);
        world.Step();
        output.WriteLine("ready");
        output.Flush();

        var random = new Random(Environment.ProcessId);
        while (true)
        {
            world.Tap(screens.UIGeneralButtons.skinMarketButtonInGame!);
            world.Step(random.Next(1, 3));
            var market = screens.SkinMarketCanvas;
            var forSale = market.marketSkinList.FirstOrDefault(c => c.skinData is { IsSkinPurchased: false } s
                && s.GetSkinState() == SkinState.OnlyMoney && s.Price <= DataManager.Currency);
            if (forSale is not null && random.Next(3) == 0)
            {
                var skin = forSale.skinData!;
                if (split)
                {
                    DataManager.Currency -= skin.Price;
                    world.Step();
                    skin.IsSkinPurchased = true;
                }
                else
                {
                    world.Tap(forSale.SelectButton);
                }

                output.WriteLine("bought " + skin.SkinId);
            }
            else if (forSale is null && market.marketSkinList.Where(c => c.skinData is { IsSkinPurchased: true } && c.SelectButton.Interactable).ToList() is { Count: > 0 } owned)
            {
                world.Tap(owned[random.Next(owned.Count)].SelectButton);
            }

            output.Flush();
            if (random.Next(5) == 0 && store.Save())
            {
                Confirm(output);
            }

            world.Step(random.Next(0, 4));
            if (!store.HasUnsavedChanges)
            {
                Confirm(output);
            }

            world.Tap(market.BackButton);
            world.Step(random.Next(1, 3));
        }
    }

    private static void Confirm(TextWriter output)
    {
        output.WriteLine("confirmed");
        output.Flush();
    }
}
