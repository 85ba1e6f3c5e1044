using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Rendering;
using Gloamery.Engine.Ui;

/// <summary>
/// Pages the episode carousel: a scroll view whose content snaps to a page after each drag, pages
/// on with a fast swipe, and moves a page at a time with the arrow buttons. Choosing a page makes
/// that episode the current one. Horizontal pages sit a fixed 216.47 units apart.
/// </summary>
public class ScrollSnapRect : Component
{
    /// <summary>The fixed distance between two horizontal pages, in the content's units.</summary>
    public const float PageWidth = 216.47f;

    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public UiButton? prevButton;
    public UiButton? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public NodeTransform? pageSelectionIcons;

    private readonly List<Vector2> _pagePositions = new();
    private readonly List<UiImage?> _pageSelectionImages = new();
    private float _fastSwipeThresholdMaxLimit;
    private UiScrollView? _scrollRectComponent;
    private UiRect? _scrollRectRect;
    private UiRect? _container;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private UIMeta? metaUI;
    private bool _horizontal = true;
    private int _pageCount;
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private bool _dragging;
    private double _timeStamp;
    private Vector2 _startPosition;

    /// <summary>The page the carousel opens on: the saved current episode.</summary>
    public int startingPage => DataManager.CurrentEpisodeId;

    /// <summary>The page the carousel is on or snapping to.</summary>
    public int CurrentPage => _currentPage;

    /// <summary>Lays the pages out along the scroll direction and records where the content centres each.</summary>
    public void SetPagePositions()
    {
        if (_container is null)
        {
            return;
        }

        _pagePositions.Clear();
        var pages = _container.Transform.Children;
        if (_horizontal)
        {
            var width = _pageCount * PageWidth;
            _container.SizeDelta = new Vector2(width, 0f);
            _container.AnchoredPosition = new Vector2(width / 2f, 0f);
            for (var i = 0; i < _pageCount; i++)
            {
                var position = new Vector2((PageWidth / 2f) + (i * PageWidth) - (width / 2f), 0f);
                Place(pages[i], position);
                _pagePositions.Add(-position);
            }

            _fastSwipeThresholdMaxLimit = PageWidth;
        }
        else
        {
            var height = (int)(_scrollRectRect?.Size.Y ?? 0f);
            var total = _pageCount * height;
            _container.SizeDelta = new Vector2(0f, total);
            _container.AnchoredPosition = new Vector2(0f, total / 2);
            for (var i = 0; i < _pageCount; i++)
            {
                var position = new Vector2(0f, (total / 2) - (height / 2) - (i * height));
                Place(pages[i], position);
                _pagePositions.Add(-position);
            }

            _fastSwipeThresholdMaxLimit = height;
        }
    }

    /// <summary>Puts the content on page <paramref name="index"/> (clamped) at once.</summary>
    public void SetPage(int index)
    {
        index = Clamp(index);
        if (_pagePositions.Count > 0 && _scrollRectComponent is not null)
        {
            _scrollRectComponent.ContentPosition = _pagePositions[index];
        }

        _currentPage = index;
    }

    /// <summary>Selects page <paramref name="index"/> (kept to a real episode's page) and snaps the content to it.</summary>
    public void LerpToPage(int index)
    {
        index = RealPage(index);
        metaUI?.SetCurrentEpisode(index);
        if (_pagePositions.Count > 0)
        {
            _lerpTo = _pagePositions[index];
            _lerp = true;
        }

        _currentPage = index;
        ShowArrows(index);
    }

    /// <summary>Takes the indicator icons when both sprites are set and there is one icon per page.</summary>
    public void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection)
        {
            return;
        }

        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != _pageCount)
        {
            EngineLog.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }

        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (var i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).Node.GetComponent<UiImage>();
            if (image is null)
            {
                EngineLog.Warning("Page selection icon at position " + i + " is missing Image component");
            }

            _pageSelectionImages.Add(image);
        }
    }

    /// <summary>Makes page <paramref name="index"/> the selected one.</summary>
    public void SetPageSelection(int index)
    {
        metaUI?.SetCurrentEpisode(index);
        _previousPageSelectionIndex = index;
    }

    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    /// <summary>The page whose centring position is closest to the content's; the lower page on a tie.</summary>
    public int GetNearestPage()
    {
        var position = ContentPosition;
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var d = Vector2.DistanceSquared(_pagePositions[i], position);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    /// <summary>Before the first frame (every card exists by then): lays out the pages and opens on the saved episode.</summary>
    protected override void OnStart()
    {
        metaUI = GetComponentInParent<UIMeta>();
        _scrollRectComponent = GetComponent<UiScrollView>();
        _scrollRectRect = GetComponent<UiRect>();
        _container = _scrollRectComponent?.Content;
        if (_scrollRectComponent is null || _container is null)
        {
            EngineLog.Error("ScrollSnapRect needs a UiScrollView with content on its own object.");
            return;
        }

        _pageCount = _container.Transform.ChildCount;
        if (metaUI is not null)
        {
            metaUI.OnSelectButtonEvent += LerpToPage;
        }

        if (_scrollRectComponent.Horizontal == _scrollRectComponent.Vertical)
        {
            EngineLog.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
        }

        _horizontal = _scrollRectComponent.Horizontal || !_scrollRectComponent.Vertical;
        _scrollRectComponent.DragBegan += OnBeginDrag;
        _scrollRectComponent.Dragged += OnDrag;
        _scrollRectComponent.DragEnded += OnEndDrag;

        _lerp = false;
        SetPagePositions();

        // A saved id of no real episode (an old or damaged save) opens on the nearest real one.
        var start = RealPage(startingPage);
        SetPage(start);
        InitPageSelection();
        SetPageSelection(start);

        if (nextButton is not null)
        {
            nextButton.Clicked += NextScreen;
        }

        if (prevButton is not null)
        {
            prevButton.Clicked += PreviousScreen;
        }

        ShowArrows(start);
        metaUI?.SetCurrentEpisode(start);
    }

    /// <summary>Each frame while snapping: covers <see cref="decelerationRate"/> × frame time of the remaining way (game time).</summary>
    protected override void OnUpdate()
    {
        if (!_lerp || _scrollRectComponent is null)
        {
            return;
        }

        var t = Math.Min(decelerationRate * GameClock.DeltaTime, 1f);
        var next = Vector2.Lerp(ContentPosition, _lerpTo, t);
        _scrollRectComponent.ContentPosition = next;
        if (Vector2.DistanceSquared(next, _lerpTo) < 0.25f)
        {
            _scrollRectComponent.ContentPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent.StopMovement();
        }

        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    protected override void OnDestroy()
    {
        if (metaUI is not null)
        {
            metaUI.OnSelectButtonEvent -= LerpToPage;
        }

        if (_scrollRectComponent is not null)
        {
            _scrollRectComponent.DragBegan -= OnBeginDrag;
            _scrollRectComponent.Dragged -= OnDrag;
            _scrollRectComponent.DragEnded -= OnEndDrag;
        }
    }

    private Vector2 ContentPosition => _scrollRectComponent?.ContentPosition ?? Vector2.Zero;

    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, _pageCount - 1));

    /// <summary>The first and last pages are placeholders (when there is a page between them): the carousel never settles there.</summary>
    private int RealPage(int index) => _pageCount >= 3 ? Math.Clamp(index, 1, _pageCount - 2) : Clamp(index);

    private static void Place(NodeTransform page, Vector2 position)
    {
        if (page.Node.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = position;
        }
    }

    /// <summary>Neither arrow leads onto a placeholder page.</summary>
    private void ShowArrows(int page)
    {
        nextButton?.Node.SetActive(page < _pageCount - 2);
        prevButton?.Node.SetActive(page > 1);
    }

    private void OnBeginDrag(PointerInfo pointer)
    {
        _lerp = false;
        _dragging = false;

        // The scroll view has not moved the content yet: the swipe is measured from here.
        _startPosition = ContentPosition;
    }

    private void OnDrag(PointerInfo pointer)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Node.Runtime.Clock.UnscaledTime;
            return;
        }

        SetPageSelection(GetNearestPage());
    }

    private void OnEndDrag(PointerInfo pointer)
    {
        var position = ContentPosition;
        var d = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var quick = Node.Runtime.Clock.UnscaledTime - _timeStamp < fastSwipeThresholdTime;
        if (quick && Math.Abs(d) > fastSwipeThresholdDistance && Math.Abs(d) < _fastSwipeThresholdMaxLimit)
        {
            LerpToPage(d > 0 ? _currentPage + 1 : _currentPage - 1);
        }
        else
        {
            LerpToPage(GetNearestPage());
        }

        _dragging = false;
    }
}
