using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// One square on the board, in a piece or in the drop preview. Its parts are found by name once: "contain"
/// (scaled to the cell), "sprite", "overlay" (darkening), "collider" (active = placed on the board) and "petrify".
/// Going back to the pool resets it; coming out of the pool starts it clean.
/// </summary>
public sealed class BlockController : Component
{
    public const int SortOrderInBar = 15;
    public const int SortOverlayInBar = 16;
    private const float LandScale = 0.9f;
    private const float PetrifyFadeTime = 1.5f;

    /// <summary>Debris of a crumbling stone block is stone-coloured, not amber.</summary>
    private static readonly Color StoneDebrisTint = new(0.62f, 0.6f, 0.68f, 1f);

    public int blocktype;
    public int cache_blocktype;
    private bool _isMatchedPreview;
    public readonly List<BaseAdditionObject> additionObjects = new();
    public int def_sortorder;
    public int def_sortOverlay;

    public Transform trContain = null!;
    public SpriteRenderer spriteRender = null!;
    public SpriteRenderer overlay = null!;
    public SpriteRenderer petrify = null!;
    public GameObject objCollider = null!;
    private GameObject? _effectPreBreak;
    private Action? _onPetrified;
    private Action? _petrifyStep;

    /// <summary>The block lies in a line the dragged piece would complete.</summary>
    public bool IsMathchedPreview => _isMatchedPreview;

    /// <summary>Placed on the board: its collider is on. Preview blocks and blocks of pieces are never placed.</summary>
    public bool isPlaced => objCollider.activeSelf;

    public bool isOverlayShown => overlay.gameObject.activeSelf;
    public bool isPetrifyShown => petrify.gameObject.activeSelf;
    public GameObject? effectPreBreak => _effectPreBreak;

    protected override void Awake()
    {
        trContain = Part("contain");
        spriteRender = Part("sprite").gameObject.GetComponent<SpriteRenderer>() ?? throw Missing("sprite");
        overlay = Part("overlay").gameObject.GetComponent<SpriteRenderer>() ?? throw Missing("overlay");
        petrify = Part("petrify").gameObject.GetComponent<SpriteRenderer>() ?? throw Missing("petrify");
        objCollider = Part("collider").gameObject;
        def_sortorder = spriteRender.sortingOrder;
        def_sortOverlay = overlay.sortingOrder;
        _onPetrified = Crumble;
    }

    private Transform Part(string partName) => TransformSearch.Require(transform, partName);

    private InvalidOperationException Missing(string partName) => new($"block template '{name}' has no '{partName}'");

    protected override void OnEnable()
    {
        if (additionObjects.Count > 0) additionObjects.Clear();
    }

    /// <summary>Back to the pool (or hidden as a preview): nothing of its last use may show on the next one.</summary>
    protected override void OnDisable()
    {
        ResetBlock();
        for (var i = 0; i < additionObjects.Count; i++)
            if (!additionObjects[i].isBreakBlockControl) SimplePool.Despawn(additionObjects[i].gameObject);
        additionObjects.Clear();
        StopEffectPreBreak();
        world.tweens.Kill(gameObject);
        _petrifyStep = null;
    }

    public void CreateBlock(int type, float sizeBlock)
    {
        ShowOverlay(false);
        blocktype = type;
        cache_blocktype = type;
        Paint(type);
        trContain.localScale = new Vector3(sizeBlock, sizeBlock, 1f);
        transform.localScale = Vector3.One;
    }

    public void ShowOverlay(bool show) => overlay.gameObject.SetActive(show);

    public void SetSortingOrder(int picture, int overlayOrder)
    {
        spriteRender.sortingOrder = picture;
        overlay.sortingOrder = overlayOrder;
    }

    public void RestoreSortingOrder() => SetSortingOrder(def_sortorder, def_sortOverlay);

    /// <summary>Lands on the board: a small drop into place.</summary>
    public void ApplyBlockToBoard()
    {
        ShowOverlay(false);
        objCollider.SetActive(true);
        StopEffectPreBreak();
        transform.localScale = new Vector3(LandScale, LandScale, 1f);
        world.tweens.Scale(transform, Vector3.One, 0.1f).SetDelay(0.1f).SetEase(Ease.Linear);
    }

    /// <summary>Takes the dropped piece's colour before its line clears; the creation colour is kept for reporting.</summary>
    public void ApplyBlockChange(int newtype)
    {
        StopEffectPreBreak();
        objCollider.SetActive(true);
        ShowOverlay(false);
        RestoreSortingOrder();
        blocktype = newtype;
        Paint(newtype);
    }

    /// <summary>The classic modes show one jewel for every colour; a level shows each colour as its own jewel
    /// (hue and shape mark), since its goals count colours.</summary>
    private void Paint(int type)
    {
        var levelColours = GameMgr.instance?.generalVariables?.gameModeSelected == GameModeType.LevelMode;
        spriteRender.sprite = levelColours && type is >= 0 and < CampaignArt.JewelCount ? CampaignArt.Jewel(type) : Art.Block;
    }

    public void ResetBlock()
    {
        objCollider.SetActive(false);
        ShowOverlay(false);
        RestoreSortingOrder();
        _isMatchedPreview = false;
        world.tweens.Kill(petrify.gameObject);
        petrify.gameObject.SetActive(false);
        petrify.color = Color.white;
    }

    /// <summary>Destroys the block with its sound and debris; a locked block only breaks its special object and stays.</summary>
    public void DestroyBlock()
    {
        var mgr = Hub;
        mgr.audioMgr.PlaySound(AudioConfig.Sound_break_jewel, false);
        if (additionObjects.Count > 0)
        {
            var locked = CheckContainObjectLock();
            additionObjects[^1].OnBlockBreak(this);
            if (locked) return;
        }
        Break(mgr);
    }

    /// <summary>Destroys the block whatever it carries, without sound.</summary>
    public void ForceDestroy()
    {
        for (var i = additionObjects.Count - 1; i >= 0; i--) additionObjects[i].OnBlockBreak(this);
        Break(Hub);
    }

    private void Break(GameMgr mgr)
    {
        mgr.gameEvents.RaiseDestroyBlock(cache_blocktype);
        SpawnBreakEffect(mgr, Color.white);
        SimplePool.Despawn(gameObject);
    }

    private void SpawnBreakEffect(GameMgr mgr, Color tint)
    {
        var prefab = mgr.prefabMgr.GetPrefab(PrefabName.EffectBlockBreak);
        if (prefab is null) return;
        var fx = SimplePool.Spawn(prefab, transform.position, 0f);
        fx.transform.localScale = trContain.lossyScale;
        fx.GetComponent<EffectBlockBreak>()?.Tint(tint);
    }

    /// <summary>Returns the special objects and the block to the pool, with no effect or sound.</summary>
    public void Unleash()
    {
        for (var i = 0; i < additionObjects.Count; i++) SimplePool.Despawn(additionObjects[i].gameObject);
        additionObjects.Clear();
        SimplePool.Despawn(gameObject);
    }

    public void ShowEffectPreBreak()
    {
        _isMatchedPreview = true;
        spriteRender.gameObject.SetActive(false);
        if (_effectPreBreak is null)
        {
            var prefab = Hub.prefabMgr.GetPrefab(PrefabName.EffectBlockPrebreak);
            if (prefab is not null) _effectPreBreak = SimplePool.Spawn(prefab, transform.position, 0f);
        }
        if (_effectPreBreak is not null)
        {
            var t = _effectPreBreak.transform;
            t.SetParent(trContain, false);
            t.localScale = Vector3.One;
            t.localPosition = Vector3.Zero;
            t.localRotation = 0f;
        }
        if (additionObjects.Count > 0) additionObjects[^1].RunEffectPreBreak();
    }

    public void StopEffectPreBreak()
    {
        _isMatchedPreview = false;
        spriteRender.gameObject.SetActive(true);
        if (_effectPreBreak is not null)
        {
            SimplePool.Despawn(_effectPreBreak);
            _effectPreBreak = null;
        }
        for (var i = 0; i < additionObjects.Count; i++) additionObjects[i].StopEffectPreBreak();
    }

    /// <summary>Turns to stone after <paramref name="delay"/> game seconds, then crumbles and runs <paramref name="step"/>.</summary>
    public void Petrify(float delay, Action? step)
    {
        _petrifyStep = step;
        petrify.gameObject.SetActive(true);
        petrify.color = Color.white.WithAlpha(0f);
        world.tweens.Color(petrify, Color.white, PetrifyFadeTime).SetDelay(delay).SetEase(Ease.Linear).OnComplete(_onPetrified);
    }

    private void Crumble()
    {
        var mgr = Hub;
        var step = _petrifyStep;
        _petrifyStep = null;
        mgr.audioMgr.PlaySound(AudioConfig.Sound_break_jewel, false);
        SpawnBreakEffect(mgr, StoneDebrisTint);
        Unleash();
        step?.Invoke();
    }

    public bool CheckBlockContainAddtionObject(AdditionBlockType kind)
    {
        for (var i = 0; i < additionObjects.Count; i++)
            if (additionObjects[i].typeObject == kind) return true;
        return false;
    }

    public BaseAdditionObject? GetAdditionObjectType(AdditionBlockType kind)
    {
        for (var i = 0; i < additionObjects.Count; i++)
            if (additionObjects[i].typeObject == kind) return additionObjects[i];
        return null;
    }

    public bool CheckContainObjectLock() =>
        CheckBlockContainAddtionObject(AdditionBlockType.Ice) || CheckBlockContainAddtionObject(AdditionBlockType.CobWeb);

    private static GameMgr Hub => GameMgr.instance ?? throw new InvalidOperationException("blocks need the hub");
}
