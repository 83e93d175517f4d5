using System.Collections;
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>A recycling list inside a scroll view: only the rows in view (plus a buffer) have cells, reused from a pool.</summary>
/// <remarks>Subclasses give the geometry: content size, where a row sits, which rows a window covers, how to centre one.</remarks>
public abstract partial class AbstractVirtualList : Component
{
    public ScrollView? scrollRect;

    /// <summary>The default row template (a template's prototype or a node to copy).</summary>
    public Node? tilePrefab;

    /// <summary>Extra rows kept alive beyond each end of the visible range.</summary>
    public int buffer;

    /// <summary>The list sits inside a parent rectangle that carries the scroll offset.</summary>
    public bool useParentTransform;

    public Curve _movingCurve = Curve.SmoothStep();

    [NotCopied]
    protected bool _movingInProccess;

    [NotCopied]
    protected int _suppressVisibilityRefCount;

    [NotCopied]
    protected int _pinnedIndex = -1;

    [NotCopied]
    private Node? _poolParent;

    [NotCopied]
    private RectTransform? _viewport;

    [NotCopied]
    protected IListSource? _source;

    [NotCopied]
    private IPrefabSource? _prefabSource;

    [NotCopied]
    private readonly List<Cell> _pool = [];

    [NotCopied]
    private int _poolCommits;

    [NotCopied]
    protected readonly Dictionary<int, int> _activeCells = [];

    [NotCopied]
    protected readonly List<(int Index, Cell Cell)> _activeCellsList = [];

    [NotCopied]
    protected Vector2 _activeIndices;

    [NotCopied]
    private bool _subscribed;

    /// <summary>Raised after a scroll-driven update that changed the visible range.</summary>
    public event Action? OnAfterUpdateVisibility;

    /// <summary>One scene object under the list's control and the template it was made from.</summary>
    public sealed class Cell(Node view, Node? prefab)
    {
        public Node View { get; } = view;

        public Node? Prefab { get; } = prefab;
    }

    public int StartIndex => (int)_activeIndices.X;

    public int EndIndex => (int)_activeIndices.Y;

    public bool IsMoving => _movingInProccess;

    public IListSource? Source => _source;

    public IReadOnlyList<(int Index, Cell Cell)> ActiveCellsList => _activeCellsList;

    /// <summary>The number of cells made so far that are waiting in the pool.</summary>
    public int PooledCount => _pool.Count;

    public RectTransform Rect => Node.GetOrAddComponent<RectTransform>();

    public Node PoolParent
    {
        get
        {
            if (_poolParent is { IsDestroyed: false })
                return _poolParent;
            _poolParent = new Node("PoolParent");
            _poolParent.AddComponent<RectTransform>();
            _poolParent.SetActive(false);
            _poolParent.SetParent(Node);
            return _poolParent;
        }
    }

    public RectTransform? Viewport
    {
        get
        {
            if (_viewport is { IsDestroyed: false })
                return _viewport;
            if (scrollRect is null || scrollRect.IsDestroyed)
                return null;
            return _viewport = scrollRect.Viewport ?? scrollRect.Node.GetComponent<RectTransform>();
        }
    }

    public abstract bool IsContentBiggerThanViewport();

    protected abstract void OnInvalidate();

    public abstract void PositionCell(Node view, int index);

    /// <summary>The raw first and last index a window covers (x, y measured right and down from the content's top left).</summary>
    protected abstract Vector2 CalculateRawIndices(Rect window);

    public abstract Vector2 GetCenteredScrollPosition(int index, bool clamped);

    protected abstract void RecalculateSize(int count);

    public void SetSource(IListSource? source)
    {
        _source = source;
        _prefabSource = source as IPrefabSource;
        if (IsOutsideWorld)
            return;
        OnInvalidate();
        UpdateVisibilityDisjoint();
    }

    /// <summary>Not in a running world (not yet placed, or being destroyed): the start hook builds the rows later.</summary>
    private bool IsOutsideWorld => IsDestroyed || World is null;

    public void RemoveSource() => SetSource(null);

    public void SetSourceAndCenterOn(IListSource source, int index)
    {
        _source = source;
        _prefabSource = source as IPrefabSource;
        OnInvalidate();
        CenterToIndex(index, false);
        UpdateVisibilityDisjoint();
    }

    /// <summary>The items changed: re-lay out the content and rebuild (and re-bind) the visible rows.</summary>
    public void Invalidate()
    {
        if (IsOutsideWorld)
            return;
        OnInvalidate();
        UpdateVisibilityDisjoint();
    }

    public void CenterToIndex(int index, bool clamped)
    {
        if (IsContentBiggerThanViewport() && scrollRect?.Content is { } content)
            content.AnchoredPosition = GetCenteredScrollPosition(index, clamped);
    }

    /// <summary>Scrolls smoothly to centre a row; dropped while another move runs or when everything fits.</summary>
    public void StartMoveToIndex(int index, bool clamped, float duration)
    {
        if (_movingInProccess || !IsContentBiggerThanViewport())
            return;
        StartRoutine(MoveToIndex(index, clamped, duration));
    }

    public IEnumerator MoveToIndex(int index, bool clamped, float duration)
    {
        if (scrollRect?.Content is not { } content || World is not { } world)
            yield break;
        _movingInProccess = true;
        var from = content.AnchoredPosition;
        var to = GetCenteredScrollPosition(index, clamped);
        var startTime = world.Time.Time - world.Time.DeltaTime;
        while (true)
        {
            var elapsed = (float)(world.Time.Time - startTime);
            scrollRect.StopMovement();
            if (duration <= elapsed)
            {
                content.AnchoredPosition = to;
                _movingInProccess = false;
                yield break;
            }
            var t = Math.Clamp(_movingCurve.Evaluate(elapsed / duration), 0, 1);
            content.AnchoredPosition = from + (to - from) * t;
            yield return null;
        }
    }

    /// <summary>Forgets the source and destroys every cell and the pool holder.</summary>
    public void Clear()
    {
        _source = null;
        _prefabSource = null;
        foreach (var (_, cell) in _activeCellsList)
            cell.View.Destroy();
        _activeCells.Clear();
        _activeCellsList.Clear();
        _activeIndices = Vector2.Zero;
        if (_poolParent is { IsDestroyed: false })
            _poolParent.Destroy();
        _poolParent = null;
        _pool.Clear();
        _poolCommits = 0;
    }

    public Node? GetCell(int index) =>
        _activeCells.TryGetValue(index, out var at) ? _activeCellsList[at].Cell.View : null;

    public AnimationAdapter GetAnimationAdapter() => new(this);

    public int ItemCount() => _source?.Count ?? 0;

    protected override void OnCreated()
    {
        if (scrollRect is null)
            Log.Error($"{Node.GetFullPath()}: the list has no scroll view; set scrollRect in its template");
        if (tilePrefab is null)
            Log.Error($"{Node.GetFullPath()}: the list has no default template set (tilePrefab)");
    }

    protected override void OnStarted()
    {
        OnInvalidate();
        UpdateVisibilityDisjoint();
        if (scrollRect is not null && !_subscribed)
        {
            scrollRect.PositionChanged += OnScrollbarValue;
            _subscribed = true;
        }
    }

    // A move cut short by disabling must not block every later move.
    protected override void OnDisabled() => _movingInProccess = false;

    protected override void OnDestroyed()
    {
        if (_subscribed && scrollRect is not null)
            scrollRect.PositionChanged -= OnScrollbarValue;
        _subscribed = false;
    }

    protected void OnScrollbarValue(Vector2 position) => UpdateVisibility();
}
