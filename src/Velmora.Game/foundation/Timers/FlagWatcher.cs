namespace Utilities;

/// <summary>Edge detector of a boolean sampled once per tick.</summary>
public sealed class FlagWatcher
{
    private bool _prevFlag;
    private bool _currentFlag;
    private bool _flagged;
    private readonly bool _isOnlyTrue;
    private readonly bool _initialFlag;

    /// <param name="isOnlyTrue">Only rising edges count.</param>
    public FlagWatcher(bool initialFlag, bool isOnlyTrue)
    {
        _initialFlag = initialFlag;
        _prevFlag = initialFlag;
        _currentFlag = initialFlag;
        _isOnlyTrue = isOnlyTrue;
    }

    public bool IsFlagged => _flagged;

    public bool CurrentFlag => _currentFlag;

    public void Watch(bool newFlag)
    {
        _prevFlag = _currentFlag;
        _currentFlag = newFlag;
        var changed = newFlag != _prevFlag;
        _flagged = _isOnlyTrue ? newFlag && changed : changed;
    }

    /// <summary>Takes on a value without producing an edge.</summary>
    public void SetValue(bool flag)
    {
        _prevFlag = flag;
        _currentFlag = flag;
        _flagged = false;
    }

    public void Init()
    {
        _flagged = false;
        _prevFlag = _initialFlag;
        _currentFlag = _initialFlag;
    }
}
