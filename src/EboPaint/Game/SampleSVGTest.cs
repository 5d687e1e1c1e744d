using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Routines;
using EboPaint.Foundation.Isolation;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;
using EboPaint.Widgets;

namespace EboPaint.Game;

/// <summary>
/// The game scene's controller: it owns the artwork being played. It loads the four local files, builds one
/// record per palette number and per piece, fits the camera, manages the number labels by zoom, the palette,
/// picking and filling, the boosters, completion and export. Its parts live in the partial files beside this one.
/// </summary>
public sealed partial class SampleSVGTest : Node, TouchZoneDelegate, HScrollViewDelegate
{
    public const float DEFAULT_MAX_SCALE = 24f;
    public const int SCALE_SVG_PATH = MeshScale.DocumentUnitsPerWorldUnit;
    public const int FONT_SCALE_INT = 100;
    public const int SAVE_TEXTURE_WIDTH = 450;
    public const int X720_IMAGE_WIDTH = 720;
    public const int X2048_IMAGE_WIDTH = 2048;
    public const float OFFSET_TABLET_PADDING = 32f;
    public const float OFFSET_DISPLAY_ALL_TEXT = 0.3f;
    public const string TMP_FILE = "tmp_image.png";
    public const string LEFT_COLOR_INDEX = "left_color_index";
    public const string RIGHT_COLOR_INDEX = "right_color_index";

    /// <summary>The live game controller; null when no game scene runs.</summary>
    public static SampleSVGTest? instance
    {
        get => Instance.Value;
        private set => Instance.Value = value;
    }

    private static readonly Isolated<SampleSVGTest?> Instance = new(() => null);

    private readonly GameSceneObjects ui;
    private readonly IGameServices services;

    public GameData? currentGame;
    public ColorNumberDataList? colorNumberDataList;
    public MDL? mdl;
    public IntDataList onprogress = IntDataList.Create();
    /// <summary>The decoded region map's piece codes; released when the game ends or is left.</summary>
    public RegionMap? regionMap;
    public int originImageWidth, originImageHeight;
    public readonly List<VisualRegionManager> visualRegionManagers = new();
    public readonly List<VisualRegion> visualRegions = new();
    public readonly List<FontArrayItem> arrayFonts = new();
    public int defaultVisibleFontSize = 48;
    public int minFontSize = 2;
    public int currentVisibleFontSize = 48;
    public float maxCameraSize = 100f, minCameraSize = 6.25f;
    public float currentCameraSize;
    public Vector2 originMapPosition, originCameraPosition;
    public Vector2 dragPosition;
    public ColorNumberController? activeColorController;
    public int leftColorIndex = -1, rightColorIndex = -1;
    public bool suspendLayout;
    public bool gameChanged;
    public bool gameFinished;
    public bool lookupActive;
    public bool updateProgress;
    public double updateProgressTime;
    public int totalFinishedRegions;
    public int todayDaily = -1, todayTotalPieces;
    public double commitArtPlay;
    public bool alreadyCommitArtPlay;
    public Vector2 originClickPosition;
    public bool userDrag;

    /// <summary>The picture's pieces, outlines and labels; null until loading built them.</summary>
    public PiecePicture? picture;

    private RoutineHandle? loading;
    private bool leaving;

    public SampleSVGTest(GameSceneObjects ui, IGameServices services) : base(nameof(SampleSVGTest))
    {
        this.ui = ui;
        this.services = services;
        mplayerHandler = AddChild(new MPlayer.MPlayerRequestHandler());
    }

    public GameSceneObjects Objects => ui;

    public Camera2D MainCamera => ui.camera;

    /// <summary>The drawing root; moving it pans the picture.</summary>
    public DrawingRoot currentMap => ui.currentMap;

    /// <summary>True once loading has handed the game to the player (or gone to completion).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The label colour of the selected number's pieces.</summary>
    public Color textHighlightColor => ui.textHighlightColor;

    private double Now => Host?.Clock.Now ?? 0;

    protected override void OnEnterTree()
    {
        if (loading is not null) return;
        instance = this;
        ui.touchZoneController.SetTouchEnable(false);
        GlobalPopupController.EvalueDailyReward();
        todayDaily = GlobalGameState.GetDailyCommitment();
        todayTotalPieces = GlobalGameState.GetDailyCommitmentPieces();
        commitArtPlay = Now;
        if (Host is { } host)
        {
            host.ApplicationPause += OnApplicationPause;
            host.Closing += OnWindowClosing;
        }
        loading = StartRoutine(AsyncLoad());
    }

    protected override void OnDestroy()
    {
        if (Host is { } host)
        {
            host.ApplicationPause -= OnApplicationPause;
            host.Closing -= OnWindowClosing;
        }
        picture?.Dispose();
        picture = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Each frame after all updates: periodic saving, the multiplayer indicators, the play record, then the special gift's timing.</summary>
    protected override void LateUpdate()
    {
        UpdateSaveGameProgress();
        UpdateMPlayerIndicators();
        UpdateCommitArtPlay();
        UpdateSpecialGift();
        if (IsLoaded) TrackViewMiddle();
    }

    /// <summary>Shows a toast through the popup layer, for <paramref name="delay"/> seconds, with no bottom offset.</summary>
    public static void ShowToast(string message, float delay) => GlobalPopupController.ShowToastDialog(message, delay, 0f);

    /// <summary>Called when the loading popup has closed; nothing further happens here for the player.</summary>
    public void OnLoadCompleted() { }

    private static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return WaitOneFrame.Instance;
    }
}
