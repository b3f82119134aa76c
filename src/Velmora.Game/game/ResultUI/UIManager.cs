using System.Collections;
using System.Globalization;
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The in-game screen layer: the "cleared" and "failed" pops, the retry button (reported for one
/// physics step per click burst), the marker that follows the player along the bottom of the screen,
/// and a debug text of the drag.
/// </summary>
public sealed class UIManager : Component
{
    internal LevelResultUIAnimation? _completedLevelAnimation;
    internal LevelResultUIAnimation? _failedLevelAnimation;
    internal Image? _playerAnnotationImage;
    internal float _waitStartCompletedLevelDuration = 0.5f;
    internal float _keepCompletedLevelDuration = 2.5f;
    internal float _waitFailedLevelDuration = 0.5f;
    internal float _keepFailedLevelDuration = 2f;
    internal Text? _inputPositionView;
    private Vector3? _shownDrag;
    internal Button? _retryButton;
    internal bool _isClickedRetryButton;
    internal FlagWatcher _retryFlagWatcher = new(false, true);
    internal InputController? _inputController;

    /// <summary>A click reached the latest physics step; read by the game loop while playing.</summary>
    public bool IsClickedRetryButton => _retryFlagWatcher.IsFlagged;

    /// <summary>Hides both result images.</summary>
    public void Initialize()
    {
        _completedLevelAnimation?.Init();
        _failedLevelAnimation?.Init();
    }

    /// <summary>At each level start: hides the results and keeps the input for the debug text.</summary>
    public void Initialize(InputController inputController)
    {
        Initialize();
        _inputController = inputController;
    }

    public IEnumerator CompletedLevel()
    {
        yield return new WaitForSeconds(_waitStartCompletedLevelDuration);
        _completedLevelAnimation?.BeginAnimation();
        yield return new WaitForSeconds(_keepCompletedLevelDuration);
    }

    public IEnumerator FailedLevel()
    {
        yield return new WaitForSeconds(_waitFailedLevelDuration);
        _failedLevelAnimation?.BeginAnimation();
        yield return new WaitForSeconds(_keepFailedLevelDuration);
    }

    /// <summary>Moves the marker to the player's x in screen pixels, keeping its own y and z.</summary>
    public void SetPlayerAnnotationPosition(Vector3 playerScreenPosition)
    {
        if (_playerAnnotationImage is null)
        {
            return;
        }

        var rect = _playerAnnotationImage.RectTransform;
        var position = rect.Position;
        rect.Position = position with { X = playerScreenPosition.X };
    }

    protected override void Awake()
    {
        Initialize();
        _retryFlagWatcher = new FlagWatcher(false, true);
        _retryButton?.OnClick.AddListener(OnClickRetryButtonHandler);
    }

    protected override void FixedUpdate()
    {
        _retryFlagWatcher.Watch(_isClickedRetryButton);
        _isClickedRetryButton = false;

        if (_inputPositionView is not null && _inputController is not null)
        {
            // Written again only when the drag changes: a new string every step is garbage.
            var drag = _inputController.DiffPressedInputPositionNormalizedScreen;
            if (drag != _shownDrag)
            {
                _shownDrag = drag;
                _inputPositionView.Value = string.Create(CultureInfo.InvariantCulture, $"({drag.X:F2}, {drag.Y:F2}, {drag.Z:F2})");
            }
        }
    }

    protected override void OnDestroy() => _retryButton?.OnClick.RemoveListener(OnClickRetryButtonHandler);

    private void OnClickRetryButtonHandler() => _isClickedRetryButton = true;
}
