using System.Collections;
using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Framework.Resources;

/// <summary>
/// One currency counter: an icon and a number. It keeps the currency's amount and tells listeners
/// about every change; it flashes its number and squashes its icon when the amount changes, and
/// flies copies of its icon across the screen when currency is earned from a place in the world
/// or spent on one.
///
/// Every change is stored in the "Resources" database at once, so a scene loaded next reads it;
/// only the file write is throttled, to one every <see cref="SaveInterval"/> seconds of game time.
/// A change still waiting is written when the counter is switched off or destroyed (scene changes,
/// quitting) and when the window loses focus. A reward that flies in is credited when it is given:
/// the icons are only its picture, and the number on screen counts it in when its icon lands.
/// </summary>
public sealed class ResourceController : Component
{
    public delegate void ResourceChangedDelegate(ResourceController resource);
    public delegate void DelayedResourceChangedDelegate(ResourceController resource);
    public delegate void ResourceSpendCallbackDelegate(Transform spendTarget);
    public delegate void ResourceAddCallbackDelegate();

    /// <summary>Raised on every change of the amount.</summary>
    public event ResourceChangedDelegate? ResourceChangedEvent;
    /// <summary>Raised right after each write of a change.</summary>
    public event DelayedResourceChangedDelegate? ResourceChangedDelayedEvent;

    /// <summary>Least seconds of game time between two writes of one counter: each write rewrites the whole file.</summary>
    public const float SaveInterval = 0.2f;
    /// <summary>How long a flying copy of the icon lives, from the start of its last leg.</summary>
    const float CopyLifetime = 2f;

    /// <summary>The amount when nothing is saved.</summary>
    public int StartingCount;
    public ResourceType ResourceType;
    /// <summary>The icon: an image, with a text label among its children that flying copies show amounts in.</summary>
    public RectTransform? ResourceIcon;
    public Label? ResourceCountText;
    /// <summary>The icon's picture, taken at creation.</summary>
    public Sprite? IconSprite;

    static readonly Color _gain = new(0f, 1f, 0f, 1f);
    static readonly Color _loss = new(1f, 0f, 0f, 1f);

    bool _loaded;
    bool _needsSave;
    int _resourceCount;
    float _lastSaveTimestamp;
    string _saveName = "";
    /// <summary>Credited amounts whose icons are still flying: the number on screen leaves them out until they land.</summary>
    int _uncountedAmount;

    /// <summary>The counters' saved amounts, kept by the running engine.</summary>
    public static class Save
    {
        sealed class Holder
        {
            public ValueDatabase<int>? Resources;
        }

        public const string FileName = StoredNames.Saves.Resources;

        /// <summary>"Resources": one amount per currency under its name, in the order the counters were first made.</summary>
        public static ValueDatabase<int> Resources
        {
            get
            {
                var holder = GameEngine.Current.State.Get<Holder>();
                // Changes are stored at once and written by the counters, which throttle the writes.
                return holder.Resources ??= new ValueDatabase<int>(FileName) { AutoSave = false };
            }
        }
    }

    protected override void Awake()
    {
        if (ResourceIcon != null)
        {
            IconSprite = ResourceIcon.GameObject.GetComponent<Image>()?.Sprite;
            if (AmountLabel(ResourceIcon) is { } label) label.Text = "";
        }
        else Debug.LogWarning($"ResourceController {Name}: no icon is set, so its changes are not animated.");
        if (ResourceCountText == null) Debug.LogWarning($"ResourceController {Name}: no text is set, so its amount is not shown.");
        Load();
        UpdateText();
    }

    /// <summary>
    /// Reads the saved amount once. Creation does it, and so does the first change: the manager
    /// also hands out counters under inactive objects, which have not been created yet.
    /// </summary>
    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _saveName = ResourceType.ToString();
        var save = Save.Resources;
        _resourceCount = save.Get(_saveName, StartingCount);
        // Written at once, so the key is there from the first run on; so is an amount below nothing, which starts again.
        if (!save.HasKey(_saveName) || SaveUtility.Repair(Save.FileName, $"\"{_saveName}\"", ref _resourceCount, 0, int.MaxValue, Math.Max(StartingCount, 0)))
            PerformSave();
    }

    protected override void Update()
    {
        if (_needsSave && _lastSaveTimestamp < Time.Now) SaveChange();
    }

    protected override void OnDisable() => SaveWaitingChange();
    protected override void OnDestroy() => SaveWaitingChange();
    protected override void OnFocusLost() => SaveWaitingChange();

    void SaveWaitingChange()
    {
        if (_needsSave) SaveChange();
    }

    void SaveChange()
    {
        _needsSave = false;
        _lastSaveTimestamp = Time.Now + SaveInterval;
        PerformSave();
        ResourceChangedDelayedEvent?.Invoke(this);
    }

    void PerformSave()
    {
        var save = Save.Resources;
        save.Set(_saveName, _resourceCount);
        save.SaveToDisk();
    }

    // ---- amounts ---------------------------------------------------------------------------

    public int GetResource()
    {
        Load();
        return _resourceCount;
    }

    /// <summary>Sets the amount, without animation (a run starting over).</summary>
    public void SetResource(int count)
    {
        _uncountedAmount = 0;
        ChangeCount(count);
    }

    /// <summary>Adds <paramref name="amount"/> (which may be negative) and flashes the counter: green for a gain, red otherwise.</summary>
    public void AddResource(int amount)
    {
        if (amount != 0) ChangeCount(Sum(GetResource(), amount));
        AnimateIconAndText(amount > 0 ? _gain : _loss);
    }

    /// <summary>Spends <paramref name="amount"/> when there is that much, with a red flash; otherwise nothing changes.</summary>
    public bool TrySpendResource(int amount)
    {
        if (amount < 0)
        {
            Debug.LogWarning($"ResourceController {Name}: cannot spend a negative amount ({amount}) of {ResourceType}.");
            return false;
        }
        if (GetResource() < amount) return false;
        if (amount != 0) ChangeCount(_resourceCount - amount);
        AnimateIconAndText(_loss);
        return true;
    }

    /// <summary>Adds <paramref name="amount"/> without any animation.</summary>
    public void ModifyResource(int amount)
    {
        if (amount != 0) ChangeCount(Sum(GetResource(), amount));
    }

    /// <summary>Writes the amount at the next chance, as after a change.</summary>
    public void QueueSave() => _needsSave = true;

    /// <summary>Hands a change still waiting to the save writer now, ahead of a save that must not land without it.</summary>
    public void SaveNow() => SaveWaitingChange();

    void ChangeCount(int count)
    {
        Load();
        _resourceCount = count;
        Save.Resources.Set(_saveName, count);
        _needsSave = true;
        UpdateText();
        // Switched off, or under an inactive object, it has no per-frame update to write the change later.
        if (!IsActiveAndEnabled) SaveChange();
        ResourceChangedEvent?.Invoke(this);
    }

    /// <summary>Credits a reward whose icons fly in: counted at once, shown when <see cref="CountIn"/> is called for it.</summary>
    void Credit(int amount)
    {
        if (amount > 0) _uncountedAmount = Sum(_uncountedAmount, amount);
        if (amount != 0) ChangeCount(Sum(GetResource(), amount));
    }

    /// <summary>A flying icon has landed: the amount it carries shows, and the counter flashes.</summary>
    void CountIn(int amount, ResourceAddCallbackDelegate? callback)
    {
        if (amount > 0)
        {
            _uncountedAmount = Math.Max(0, _uncountedAmount - amount);
            UpdateText();
        }
        AnimateIconAndText(_gain);
        callback?.Invoke();
    }

    /// <summary>Sums that would overflow stop at the limit instead of wrapping round to the other sign.</summary>
    static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    void UpdateText()
    {
        if (ResourceCountText == null) return;
        // Spending what is still in flight would show less than nothing: the flight shows no more than is there.
        int shown = _resourceCount - Math.Min(_uncountedAmount, Math.Max(_resourceCount, 0));
        ResourceCountText.SetNumber(shown);
    }

    // One kept tween of each per counter, played again at every change: a stream of rewards allocates nothing.
    // They run on real time: rewards are handed out behind the end popups, with the battle stood still.
    Tweener<Color>? _flash;
    Tweener<Vector3>? _squash, _rebound;
    Action? _startRebound;

    void AnimateIconAndText(Color textFlashColor)
    {
        if (Alive(ResourceCountText))
        {
            if (_flash is { } kept && kept.IsActive()) kept.Restart(textFlashColor, Color.White);
            else _flash = ResourceCountText!.TweenColor(Color.White, 0.5f).From(textFlashColor).SetUpdate(unscaled: true).SetAutoKill(false);
        }
        if (Alive(ResourceIcon))
        {
            _rebound?.Pause();
            if (_squash is { } kept && kept.IsActive()) kept.Restart(Vector3.One, new Vector3(0.55f));
            else _squash = ResourceIcon!.TweenScale(0.55f, 0.05f).From(1f).SetEase(Ease.OutCubic).SetUpdate(unscaled: true).SetAutoKill(false)
                .OnComplete(_startRebound ??= StartRebound);
        }
    }

    void StartRebound()
    {
        if (!Alive(ResourceIcon)) return;
        if (_rebound is { } kept && kept.IsActive()) kept.Restart(new Vector3(0.55f), Vector3.One);
        else _rebound = ResourceIcon!.TweenScale(1f, 0.2f).From(0.55f).SetEase(Ease.OutBack, 2f).SetUpdate(unscaled: true).SetAutoKill(false);
    }

    // ---- flying icons ----------------------------------------------------------------------

    /// <summary>
    /// A reward seen bursting from <paramref name="worldPos"/>: <paramref name="iconCount"/> copies of
    /// the icon scatter around its screen point and fly into the counter, each arrival flashing it.
    /// The amount is credited now; the number on screen takes it in when the last icon made lands.
    /// Fewer than one icon does nothing at all.
    /// </summary>
    public void AddScatteredResource(int amount, Vector3 worldPos, int iconCount, float scatterScale, float iconScale,
        ResourceAddCallbackDelegate? callback = null)
    {
        if (iconCount < 1) return;
        Credit(amount);
        if (!Alive(ResourceIcon))
        {
            CountIn(amount, callback);
            return;
        }
        var start = ScreenPoint(CameraFor("scattered reward", Camera.Main), worldPos);
        float width = Screen.Width;
        for (int i = 0; i < iconCount; i++)
        {
            var copy = CloneResourceIcon(iconScale)!;
            float angle = Rng.Range(0f, 360f) * (MathF.PI / 180f);
            // The screen's up direction turned by the angle about the axis out of the screen.
            var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
            float distance = Rng.Range(0.1f, 0.4f) * width * scatterScale;
            copy.Position = start;
            float jitter = Rng.Range(-0.1f, 0.1f);
            bool carrier = i == iconCount - 1;
            copy.TweenMove(start + direction * distance, 0.5f + jitter).SetEase(Ease.OutCubic)
                .OnComplete(() => MoveCloneAndCollect(carrier ? amount : 0, copy, carrier ? callback : null));
        }
    }

    /// <summary>One icon flies in from <paramref name="worldPos"/>, showing the amount when <paramref name="showAmount"/>; credited now, shown when it lands.</summary>
    public void AddResource(int amount, Vector3 worldPos, bool showAmount, ResourceAddCallbackDelegate? callback = null)
    {
        Credit(amount);
        var copy = showAmount ? CloneResourceIcon(amount) : CloneResourceIcon(1.5f);
        if (copy == null)
        {
            CountIn(amount, callback);
            return;
        }
        copy.Position = ScreenPoint(CameraFor("reward", _cameras.GetOptional()?.MainCam), worldPos);
        MoveCloneAndCollect(amount, copy, callback);
    }

    /// <summary>Spends like <see cref="TrySpendResource(int)"/> and, when it succeeds, flies one icon to <paramref name="spendTarget"/>, following it as it moves.</summary>
    public bool TrySpendResource(int amount, Transform spendTarget, ResourceSpendCallbackDelegate? callback = null, bool showAmount = false)
    {
        if (!TrySpendResource(amount)) return false;
        var copy = showAmount ? CloneResourceIcon(-amount) : CloneResourceIcon(1.5f);
        if (copy != null) StartRoutine(SpendIconAnimationRoutine(spendTarget, callback, copy));
        else callback?.Invoke(spendTarget);
        return true;
    }

    /// <summary>A copy of the icon as its last sibling, growing from nothing to <paramref name="scale"/>.</summary>
    RectTransform? CloneResourceIcon(float scale)
    {
        if (!Alive(ResourceIcon)) return null;
        var copy = Instantiate(ResourceIcon!, ResourceIcon!.Parent);
        copy.TweenScale(scale, 0.1f).From(0f);
        return copy;
    }

    /// <summary>A copy at 1.5 times the size whose label shows the amount: "+40" in green, "-40" in red, nothing for 0.</summary>
    RectTransform? CloneResourceIcon(int amount)
    {
        var copy = CloneResourceIcon(1.5f);
        if (copy == null || amount == 0 || AmountLabel(copy) is not { } label) return copy;
        label.Text = amount > 0 ? "+" + amount.ToString(CultureInfo.InvariantCulture) : amount.ToString(CultureInfo.InvariantCulture);
        label.Color = amount > 0 ? _gain : _loss;
        return copy;
    }

    /// <summary>The copy's last leg into the icon; its arrival counts in <paramref name="amount"/> and flashes the counter.</summary>
    void MoveCloneAndCollect(int amount, RectTransform clonedIcon, ResourceAddCallbackDelegate? callback)
    {
        clonedIcon.TweenLocalMove(ResourceIcon!.LocalPosition, 0.5f).SetDelay(0.25f).SetEase(Ease.InOutCubic)
            .OnComplete(() => CountIn(amount, callback));
        clonedIcon.TweenScale(0f, 0.2f).SetDelay(0.65f);
        Destroy(clonedIcon.GameObject, CopyLifetime);
    }

    IEnumerator SpendIconAnimationRoutine(Transform target, ResourceSpendCallbackDelegate? callback, RectTransform clonedIcon)
    {
        var camera = CameraFor("spending", _cameras.GetOptional()?.MainCam);
        clonedIcon.TweenScale(0f, 0.15f).SetDelay(0.7f);
        // Destroyed on a clock of its own, so that a routine cut short leaves nothing behind.
        Destroy(clonedIcon.GameObject, CopyLifetime);
        yield return new WaitForSeconds(0.25f);

        var startPos = Alive(ResourceIcon) ? ResourceIcon!.Position : clonedIcon.Position;
        var end = startPos;
        const float duration = 0.5f;
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            if (!Alive(clonedIcon)) yield break;
            if (Alive(target)) end = ScreenPoint(camera, target.Position);
            float p = MathF.Min(elapsed / duration * (elapsed / duration), 1f);
            clonedIcon.Position = startPos + p * (end - startPos);
            yield return null;
        }
        if (!Alive(clonedIcon)) yield break;
        if (Alive(target)) end = ScreenPoint(camera, target.Position);
        clonedIcon.Position = end;
        yield return null;
        if (Alive(clonedIcon)) clonedIcon.GameObject.SetActive(false);
        callback?.Invoke(target);
    }

    static Label? AmountLabel(RectTransform icon) => icon.GameObject.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Found at the first flight; without it (or its camera) the flight starts at the middle of the screen, as said below.</summary>
    readonly ManagerLink<CameraManager> _cameras = new();

    Camera? CameraFor(string what, Camera? camera)
    {
        if (Alive(camera)) return camera;
        Debug.LogWarning($"ResourceController {Name}: no camera to place the {what} on screen; its icons start at the middle of the screen.");
        return null;
    }

    /// <summary>Where a world position shows on the counters' screen-space canvas, at the icon's depth.</summary>
    Vector3 ScreenPoint(Camera? camera, Vector3 world)
    {
        float z = Alive(ResourceIcon) ? ResourceIcon!.Position.Z : 0f;
        if (camera == null) return new Vector3(Screen.Width / 2f, Screen.Height / 2f, z);
        var p = camera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, z);
    }
}
