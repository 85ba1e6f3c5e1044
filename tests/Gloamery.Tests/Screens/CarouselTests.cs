using Gloamery.Engine;
using Gloamery.Engine.Storage;
using Xunit;

namespace Gloamery.Tests.Screens;

/// <summary>
/// The start screen's episode carousel, dragged and tapped as a player does. The shipped list has
/// four pages: placeholder, episode 1 (unlocked), episode 2 (locked), placeholder; it never settles on a placeholder.
/// </summary>
public sealed class CarouselTests : IDisposable
{
    private readonly ScreensWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<int, float, int, int, int> Releases => new()
    {
        // start page, units dragged towards lower x, frames of the drag, frames held still, page it rests on
        { 1, 105f, 6, 0, 2 },      // a fast swipe (< 0.2 s) of more than 100 units pages on
        { 1, 105f, 6, 24, 1 },     // the same drag released after 0.4 s snaps back to the nearest page
        { 1, 330f, 6, 0, 2 },      // a fast drag longer than a page is no swipe: the nearest page, the closing placeholder, is no resting place
        { 1, 90f, 6, 0, 1 },       // too short for a swipe, and nearer the start
        { 2, -105f, 6, 0, 1 },     // a fast swipe back pages back
        { 2, 105f, 6, 0, 2 },      // a fast swipe from the last episode stays on it: never the closing placeholder
        { 1, -340f, 20, 24, 1 },   // dragged far past the first real page: back on it, not the opening placeholder
        { 2, 330f, 20, 24, 2 },    // dragged far past the last real page: back on it
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_released_drag_snaps_by_its_speed_and_length(int start, float units, int frames, int hold, int expected)
    {
        DataManager.CurrentEpisodeId = start;
        _w.Load();
        Assert.Equal(start, _w.RestingPage);

        _w.DragCarousel(units, frames, hold);
        _w.SettleCarousel();

        Assert.Equal(expected, _w.RestingPage);
        Assert.Equal(expected, _w.Carousel.CurrentPage);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(99, 2)]
    public void A_saved_episode_that_is_no_real_episode_opens_on_the_nearest_real_one_selected(int saved, int page)
    {
        DataManager.CurrentEpisodeId = saved;
        _w.Load();
        _w.SettleCarousel();

        Assert.Equal(page, _w.RestingPage);
        Assert.Equal("E" + page, _w.CurrentEpisodeName);
        Assert.Equal(page, DataManager.CurrentEpisodeId);
        Assert.True(_w.Meta.EpisodeUIList[page].SelectState!.Node.ActiveSelf, "its card shows selected");
    }

    public static TheoryData<int, bool, bool> Arrows => new()
    {
        // page, previous arrow shown, next arrow shown: neither leads onto a placeholder
        { 1, false, true },
        { 2, true, false },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrows_show_by_page(int page, bool previous, bool next)
    {
        DataManager.CurrentEpisodeId = page;
        _w.Load();

        Assert.Equal(previous, _w.Carousel.prevButton!.Node.ActiveSelf);
        Assert.Equal(next, _w.Carousel.nextButton!.Node.ActiveSelf);
    }

    [Fact]
    public void The_next_arrow_and_a_tap_on_an_unselected_card_page_and_select_their_episode()
    {
        _w.Load();
        Assert.Equal(1, DataManager.CurrentEpisodeId);

        _w.Tap(_w.Carousel.nextButton!);
        _w.SettleCarousel();
        Assert.Equal(2, _w.RestingPage);
        Assert.Equal("E2", _w.CurrentEpisodeName);

        var first = _w.Meta.EpisodeUIList[1];
        Assert.True(first.UnSelectState!.Node.ActiveInHierarchy);
        _w.Tap(first.UnSelectState);
        _w.SettleCarousel();
        Assert.Equal(1, _w.RestingPage);
        Assert.Equal("E1", _w.CurrentEpisodeName);
        Assert.True(first.SelectState!.Node.ActiveInHierarchy);
        Assert.Equal(1, DataManager.CurrentEpisodeId);
    }

    [Fact]
    public void A_tie_between_two_pages_goes_to_the_lower_page()
    {
        _w.Load();
        var view = _w.Carousel.Node.GetComponent<Gloamery.Engine.Ui.UiScrollView>()!;

        // Halfway between page 1 (content at +108.235) and page 2 (at -108.235).
        view.ContentPosition = System.Numerics.Vector2.Zero;

        Assert.Equal(1, _w.Carousel.GetNearestPage());
    }

    [Fact]
    public void Dragging_back_and_forth_across_pages_writes_the_saved_episode_once_per_change_not_per_frame()
    {
        _w.Load();
        var store = _w.Host.Runtime.GetModule<SavedSettingsStore>();
        var counting = new CountingFileSystem(store.FileSystem, DataManager.CurrentEpisodeId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.FileSystem = counting;
        var view = _w.Carousel.Node.GetComponent<Gloamery.Engine.Ui.UiRect>()!.ScreenBox.Center;
        var scale = _w.Carousel.Transform.LossyScale.X;

        _w.Host.Press(view.X, view.Y);
        var frames = 0;

        // Files are written behind the frames and coalesced; waiting for the writer at each frame's
        // end makes every frame that handed it a change show as one file.
        using var eachFrame = _w.Host.Runtime.AddPhaseHandler(FramePhase.Draw, () => Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(30))));
        foreach (var units in new[] { 150f, 0f, 150f, 0f })
        {
            _w.Host.Drag(view - new System.Numerics.Vector2(units * scale, 0f), 15);
            frames += 15;
        }

        _w.Host.Release();
        _w.SettleCarousel();

        // The selected episode changed four times in sixty drag frames: four files carry a new one.
        Assert.Equal(1, _w.RestingPage);
        Assert.Equal(["2", "1", "2", "1"], counting.EpisodeWrites);
        Assert.True(counting.Writes < frames / 6, $"{counting.Writes} settings files written in {frames} frames");
    }

    /// <summary>The real file system, counting the settings files it writes and noting each change of the saved episode in them.</summary>
    private sealed class CountingFileSystem(ISavedSettingsFileSystem inner, string savedEpisode) : ISavedSettingsFileSystem
    {
        private string _lastEpisode = savedEpisode;

        public int Writes { get; private set; }

        public List<string> EpisodeWrites { get; } = new();

        public byte[]? ReadAllBytes(string path) => inner.ReadAllBytes(path);

        public Stream Create(string path)
        {
            Writes++;
            return inner.Create(path);
        }

        public void FlushToDisk(Stream stream) => inner.FlushToDisk(stream);

        public void Replace(string source, string destination)
        {
            var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(source), "\"currentOpisodeIDKey\"[^0-9-]*(-?[0-9]+)");
            var episode = match.Success ? match.Groups[1].Value : null;
            if (episode is not null && episode != _lastEpisode)
            {
                EpisodeWrites.Add(episode);
                _lastEpisode = episode;
            }

            inner.Replace(source, destination);
        }

        public void Move(string source, string destination) => inner.Move(source, destination);


        public bool Exists(string path) => inner.Exists(path);

        public void Delete(string path) => inner.Delete(path);

        public void CreateDirectory(string path) => inner.CreateDirectory(path);
    }
}
