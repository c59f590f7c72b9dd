using System.Reactive.Linq;
using System.Reactive.Subjects;

namespace Tessamoor.Game.Save;

/// <summary>
/// One persistent value: read from the save store when created and after the store is reset (or,
/// for temp values, after a slot is loaded), announced on every write of <see cref="Value"/>,
/// written back on <see cref="SetValue"/> or <see cref="Save"/>.
/// </summary>
public sealed class SaveObject<T> : IDisposable
{
    private readonly string _id;
    private readonly bool _isSystem;
    private readonly int _groupID;
    private readonly T _defaultValue;
    private T _value;
    private readonly BehaviorSubject<T> _onValueChange;

    public SaveObject(string id, T defaultValue, bool isSystem, int groupId)
    {
        _id = id;
        _defaultValue = defaultValue;
        _isSystem = isSystem;
        _groupID = groupId;
        _value = defaultValue;
        _onValueChange = new BehaviorSubject<T>(defaultValue);
        initVlaue();
        SaveHandler.TableReset += initVlaue;
        if (!isSystem)
        {
            SaveHandler.TempDataTableChanged += initVlaue;
        }
    }

    /// <summary>Writing notifies, even with an equal value, and does not store.</summary>
    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            _onValueChange.OnNext(value);
        }
    }

    /// <summary>
    /// A new shared stream on every read: its first subscriber gets the current value at once,
    /// later subscribers only the writes after they joined.
    /// </summary>
    public IObservable<T> OnValueChange => _onValueChange.Publish().RefCount();

    public void SetValue(T value, bool saveImmediately)
    {
        Value = value;
        Save(saveImmediately);
    }

    public void Save(bool saveImmediately)
    {
        if (_isSystem)
        {
            SaveHandler.SetSystemData(_id, _value, saveImmediately);
        }
        else
        {
            SaveHandler.SetTempData(_id, _value, _groupID, saveImmediately);
        }
    }

    public void Dispose()
    {
        SaveHandler.TableReset -= initVlaue;
        SaveHandler.TempDataTableChanged -= initVlaue;
        _onValueChange.OnCompleted();
        _onValueChange.Dispose();
    }

    private void initVlaue() =>
        Value = _isSystem ? SaveHandler.GetSystemData(_id, _defaultValue) : SaveHandler.GetTempData(_id, _defaultValue, _groupID);
}
