/*
 * Runs a cycle of states in which entering a state starts its work, and that work ends by asking
 * for the next state. Start wires the enter handlers and asks for Loading; LoadLevel then runs the
 * level's own initialisation, which leads to Playing. While playing, FixedUpdate polls the level's
 * flags and asks for Completed, Failed or a reload, and each result sequence ends by asking for
 * Loading again. The handlers use the save data, level index, damage rates and ad timer, so Start
 * has to set these before its first state change.
 */
using System.Collections;
using Tavrik.HyperCasual;
using Utilities;
using Velmora;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The game's top-level component: starts the game (save data, A/B-test values, the system service,
/// the registry), owns the game state machine, drives the current level every frame and physics step,
/// runs the sequences after a cleared or failed level and paces interstitial ads.
/// </summary>
public sealed class Main : Component
{
    internal LevelManager _levelManager = null!;
    internal UIManager _uiManager = null!;
    internal ServiceLocator _serviceLocator = null!;
    internal bool _deleteSaveDataOnAwake;
    internal bool _enabledInputPositionRecorder;
    internal InputPositionRecorder? _inputPositionRecorder;
    internal SystemService _systemService = null!;
    /// <summary>
    /// Start replaces this machine, so a reference or handler taken from it earlier does not reach
    /// the one that runs the game.
    /// </summary>
    private StateMachine<GameState> _gameStateMachine = new(GameState.None);
    private readonly InputController _inputController = new();
    private SaveData _saveData = null!;
    private Timer? _interstitialIntervalTimer;
    internal float _interstitialInterval = 60f;
    internal float _playerAttackingDamageValueRate = 1f;
    internal float _enemyAttackingDamageValueRate = 1f;

    /// <summary>A host's choice of where this run starts (0-based); the stored progress stays as it is.</summary>
    internal int? _startLevelIndexOverride;
    private ABTestParameters? _abTestParameters;
    private float _levelStartTime;
    /// <summary>
    /// Null from each load until a result is decided; a non-null value blocks a second announcement
    /// for the same level.
    /// </summary>
    private LevelResult? _pendingResult;

    public enum GameState
    {
        None = 0,
        Loading = 1,
        Playing = 2,
        Completed = 3,
        Failed = 4,
    }

    /// <summary>Raised when a level's result is decided: the level, cleared or failed, its length in game seconds.</summary>
    public Action<LevelResult>? OnLevelResult;

    public ServiceLocator ServiceLocator => _serviceLocator;

    public GameState CurrentState => _gameStateMachine.CurrentState;

    public LevelManager LevelManager => _levelManager;

    public UIManager UIManager => _uiManager;

    public SystemService SystemService => _systemService;

    public InputController InputController => _inputController;

    public SaveData SaveData => _saveData;

    public Timer? InterstitialIntervalTimer => _interstitialIntervalTimer;

    /// <summary>Level ends at which the interval had passed, so an interstitial was asked for.</summary>
    public int InterstitialsOffered { get; private set; }

    public float PlayerAttackingDamageValueRate => _playerAttackingDamageValueRate;

    public float EnemyAttackingDamageValueRate => _enemyAttackingDamageValueRate;

    public void OnClickRetryLevelButton()
    {
        Log.Message("[Main.OnClickRetryLevelButton]");
        ChangeState(GameState.Loading);
    }

    public void OnClickNextLevelButton()
    {
        Log.Message("[Main.OnClickNextLevelButton] ");
        // Advances only the level manager; the saved index grows in CompletedLevelSequence, so
        // skipping ahead this way is not stored as progress.
        _levelManager.NextLevel();
        ChangeState(GameState.Loading);
    }

    protected override void Start()
    {
        _gameStateMachine = new StateMachine<GameState>(GameState.None);
        if (_deleteSaveDataOnAwake)
        {
            SaveData.Delete();
        }

        _saveData = SaveData.Load();
        _saveData.Log();
        var count = _levelManager.LevelCount;
        // The saved index grows without wrapping, so it is folded into the range here: with 5
        // levels a stored 7 gives 2. With no levels the raw value is passed on, because a
        // remainder by zero would throw.
        _levelManager.SetLevelIndex(count > 0 ? Modulo(_saveData.SaveDataModel.LevelIndex, count) : _saveData.SaveDataModel.LevelIndex);
        // Applied after the saved index so that it wins; it is passed on without wrapping.
        if (_startLevelIndexOverride is { } start)
        {
            _levelManager.SetLevelIndex(start);
        }

        _abTestParameters = new ABTestParameters();
        // The service is started with the test entries first, because InitializeParameters then
        // takes the service as its source; only after that are the values copied into the fields,
        // replacing their defaults.
        _systemService.ManualStart(_abTestParameters.AbTestEntries, null);
        _abTestParameters.InitializeParameters(_systemService);
        _interstitialInterval = _abTestParameters.InterstitialInterval;
        // The parameter is a percentage and the field a multiplier: 150 becomes 1.5.
        _playerAttackingDamageValueRate = _abTestParameters.PlayerAttackingDamageValueRate / 100f;
        _enemyAttackingDamageValueRate = _abTestParameters.EnemyAttackingDamageValueRate / 100f;

        // Cleared first so that entries from an earlier run do not linger. The machine and save
        // data registered below are the ones created above, so this block cannot move ahead of
        // them.
        ServiceLocator.Clear();
        ServiceLocator.Register(_abTestParameters);
        ServiceLocator.Register(_inputController);
        ServiceLocator.Register(_gameStateMachine);
        ServiceLocator.Register(_saveData);
        ServiceLocator.Register(_systemService);

        _gameStateMachine.OnBeforeChangeState += (current, next) =>
            Log.Message("[Main] on before change state - current state: " + current + ", next state: " + next);
        // These handlers must be attached before the ChangeState at the end of Start; otherwise
        // Loading would be entered with nobody to load the level.
        _gameStateMachine.GetState(GameState.Loading)!.OnEnter += () =>
        {
            Log.Message("[Main] change state - on enter: loading state");
            LoadLevel();
        };
        _gameStateMachine.GetState(GameState.Playing)!.OnEnter += () =>
        {
            Log.Message("[Main] change state - on enter: playing state");
            StartLevel();
        };
        _gameStateMachine.GetState(GameState.Completed)!.OnEnter += () =>
        {
            Log.Message("[Main] change state - on enter: completed state");
            StartSequence(CompletedLevelSequence());
        };
        _gameStateMachine.GetState(GameState.Failed)!.OnEnter += () =>
        {
            Log.Message("[Main] change state - on enter: failed state");
            StartSequence(FailedLevelSequence());
        };

        // Needs the interval read from the test parameters above. The first ad therefore also
        // waits a full interval from launch.
        StartInterstitialIntervalTimer();

        ChangeState(GameState.Loading);
    }

    protected override void FixedUpdate()
    {
        // Input and state machine advance before the level, so the level's step works with this
        // step's input and state.
        _inputController.BeginPhysicsStep();
        _gameStateMachine.Step();
        _gameStateMachine.FixedUpdate();

        if (_levelManager.CurrentLevel is { } level)
        {
            level.ManualFixedUpdate(_gameStateMachine, _inputController);
            // Checked after the level's own step, since the level is handed the machine too. The
            // order of the tests sets the priority: a level that is both cleared and failed counts
            // as cleared, and either beats a restart.
            if (_gameStateMachine.CurrentState == GameState.Playing)
            {
                NoteResult(level);
                if (level.IsCleared)
                {
                    ChangeState(GameState.Completed);
                }
                else if (level.IsFailed)
                {
                    ChangeState(GameState.Failed);
                }
                else if (level.IsNeededRestart)
                {
                    ChangeState(GameState.Loading);
                }
            }
        }

        // The state is read again after the outcome checks. If it still reads Playing in a step
        // that also decided a result, the retry is the later request.
        if (_gameStateMachine.CurrentState == GameState.Playing && _uiManager.IsClickedRetryButton)
        {
            OnClickRetryLevelButton();
        }
    }

    protected override void Update()
    {
        _inputController.ManualUpdate();
        _gameStateMachine.Update();
        // Ticked in every state, so loading and result screens also count towards the ad interval.
        _interstitialIntervalTimer?.ManualUpdate();
        _levelManager.CurrentLevel?.ManualUpdate(_gameStateMachine, _inputController);
    }

    protected override void LateUpdate() => _levelManager.CurrentLevel?.ManualLateUpdate(_gameStateMachine, _inputController);

    private void ChangeState(GameState newState)
    {
        // A request for the current state is dropped, so its enter handler does not run again; a
        // retry during Loading, for example, does not load twice.
        if (!EqualityComparer<GameState>.Default.Equals(newState, _gameStateMachine.CurrentState))
        {
            _gameStateMachine.ChangeState(newState, false);
        }
    }

    private void LoadLevel()
    {
        // Lets the newly loaded level announce its own result.
        _pendingResult = null;
        _levelManager.LoadLevel();
        _saveData.Log();
        StartSequence(InitLevel());
    }

    private IEnumerator InitLevel()
    {
        // Without a current level there is nothing to wait for, and the game goes straight to
        // Playing.
        if (_levelManager.CurrentLevel is { } level)
        {
            yield return level.InitLevel(_uiManager, _inputController, _playerAttackingDamageValueRate, _enemyAttackingDamageValueRate);
        }

        ChangeState(GameState.Playing);
    }

    private void StartLevel()
    {
        // The service gets a 1-based number: index 0 is reported as level 1.
        _systemService.OnLevelStart(true, _levelManager.CurrentLevelIndex + 1);
        // Taken from the fixed clock because NoteResult subtracts it from the same clock; mixing
        // in frame time would skew the level's length.
        _levelStartTime = Time.FixedTime;
        _levelManager.CurrentLevel?.StartLevel();
    }

    // The result is announced once, in the step that decides it, even if a retry then replaces it.
    private void NoteResult(Level level)
    {
        // A restart request alone is not a result, so it passes through here unannounced.
        if (_pendingResult is not null || !(level.IsCleared || level.IsFailed))
        {
            return;
        }

        _pendingResult = new LevelResult(_levelManager.CurrentLevelIndex, _levelManager.CurrentLevelName ?? level.Name, level.IsCleared,
            Time.FixedTime - _levelStartTime, level.EnemyCount, level.RingOuts, level.Hits, level.HitEffects, level.ChunksDestroyed);
        OnLevelResult?.Invoke(_pendingResult);
    }

    /// <summary>
    /// Progress is saved only after the pop and any ad, so quitting before then leaves the level to
    /// be played again. The stored index is raised by one apart from the manager's, without
    /// wrapping: with 5 levels a stored 4 becomes 5, which Start maps back to 0.
    /// </summary>
    private IEnumerator CompletedLevelSequence()
    {
        Log.Message("[Main.CompletedLevelSequence]");
        yield return _uiManager.CompletedLevel();
        yield return CoShowInterstitialIfNeeded();
        _systemService.OnLevelEnd(true);
        _levelManager.NextLevel();
        _saveData.SaveDataModel.LevelIndex += 1;
        _saveData.Save();
        ChangeState(GameState.Loading);
    }

    /// <summary>
    /// Neither the manager's index nor the saved one moves, so Loading brings back the same level.
    /// </summary>
    private IEnumerator FailedLevelSequence()
    {
        Log.Message("[Main.FailedLevelSequence]");
        yield return _uiManager.FailedLevel();
        yield return CoShowInterstitialIfNeeded();
        _systemService.OnLevelFail(true);
        ChangeState(GameState.Loading);
    }

    private IEnumerator CoShowInterstitialIfNeeded()
    {
        // A missing timer counts as not yet due, so no ad is asked for.
        var completed = _interstitialIntervalTimer?.IsCompleted ?? false;
        var rate = _interstitialIntervalTimer?.Rate ?? 0f;
        Log.Message("[Interstitial]interstitial interval timer " + (completed ? "True" : "False") + " : " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!completed)
        {
            yield break;
        }

        // Counted before the request, so an ad that fails to appear is included.
        InterstitialsOffered++;
        yield return _systemService.CoShowInterstitial();
        _systemService.OnInterstitialAdEnd();
        // Only a shown ad starts a new interval. Otherwise the finished timer stays in place and
        // the next level end can ask again.
        if (_systemService.LastAdShown)
        {
            StartInterstitialIntervalTimer();
        }
    }

    private void StartInterstitialIntervalTimer()
    {
        Log.Message("[Interstitial]StartInterstitialIntervalTimer");
        // The timer is replaced, not reset, so code should read InterstitialIntervalTimer afresh
        // instead of keeping the old object.
        _interstitialIntervalTimer?.Stop();
        _interstitialIntervalTimer = new Timer(_interstitialInterval);
        _interstitialIntervalTimer.Start();
    }

    /// <summary>
    /// The remainder in C# keeps the sign of the dividend, so count is added and the remainder
    /// taken again: for -1 and 5, -1 + 5 = 4. The count must be positive.
    /// </summary>
    private static int Modulo(int value, int count) => ((value % count) + count) % count;
}
