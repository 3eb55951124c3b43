using System.Buffers.Binary;
using System.Collections;

namespace Orvane;

/// <summary>One world's balances, the balance file and the delayed save behind <see cref="BalanceController"/>.</summary>
internal sealed class BalanceStore
{
    private const float SaveDelay = 1f;
    private const int RecordSize = 8;

    private readonly World _world;
    private readonly OrderedDictionary<Currency, int> _balances = new();
    private readonly WaitForSeconds _saveWait = new(SaveDelay);
    private Action<Currency, int>[] _subscribers = Array.Empty<Action<Currency, int>>();
    private bool _changedSinceSave;

    private BalanceStore(World world)
    {
        _world = world;
        LoadBalances();
        // Closing the window must not lose the last second of earnings.
        world.Quitting += SaveNow;
    }

    public IReadOnlyDictionary<Currency, int> Balances => _balances;

    public Routine? SaveRoutine { get; private set; }

    /// <summary>How many times the file has been written; lets tests count writes.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>The world's store, made (and the file read) on first use.</summary>
    public static BalanceStore For(World world) => world.Service(static w => new BalanceStore(w));

    public int Get(Currency currency) => _balances.TryGetValue(currency, out var v) ? v : 0;

    public void Earn(Currency currency, int amount) => Change(currency, Clamp((long)Get(currency) + amount));

    public bool Spend(Currency currency, int amount)
    {
        var balance = Get(currency);
        if (balance < amount)
            return false;
        Change(currency, Clamp((long)balance - amount));
        return true;
    }

    public void Subscribe(Action<Currency, int>? handler)
    {
        if (handler == null)
            return;
        var next = new Action<Currency, int>[_subscribers.Length + 1];
        _subscribers.CopyTo(next, 0);
        next[^1] = handler;
        _subscribers = next;
    }

    public void Unsubscribe(Action<Currency, int>? handler)
    {
        if (handler == null)
            return;
        // The last subscription of that handler goes, as with a C# event.
        var i = Array.LastIndexOf(_subscribers, handler);
        if (i < 0)
            return;
        var next = new Action<Currency, int>[_subscribers.Length - 1];
        Array.Copy(_subscribers, 0, next, 0, i);
        Array.Copy(_subscribers, i + 1, next, i, next.Length - i);
        _subscribers = next;
    }

    public void ScheduleSave()
    {
        _changedSinceSave = true;
        if (SaveRoutine != null)
        {
            SaveRoutine.Host.StopRoutine(SaveRoutine);
            SaveRoutine = null;
        }

        var host = GameController.Instance;
        if (host == null || host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            // Nothing can wait for us: write now rather than lose the change.
            SaveBalances();
            return;
        }

        var routine = host.StartRoutine(SaveBalancesCoroutine());
        if (routine.IsRunning)
            SaveRoutine = routine;
    }

    public void SaveNow()
    {
        if (SaveRoutine != null)
        {
            SaveRoutine.Host.StopRoutine(SaveRoutine);
            SaveRoutine = null;
        }

        if (_changedSinceSave)
            SaveBalances();
    }

    public IEnumerator SaveBalancesCoroutine()
    {
        yield return _saveWait;
        SaveRoutine = null;
        SaveBalances();
    }

    public void LoadBalances()
    {
        var path = Constants.Paths.PATH_INTEGER_BALANCE_FILE;
        if (!File.Exists(path))
        {
            SetDefaults();
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 4)
                throw new InvalidDataException($"The balance file holds {bytes.Length} bytes, too few for its count.");
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            if (count > 0 && (bytes.Length - 4) / RecordSize < count)
                throw new InvalidDataException($"The balance file announces {count} records but holds {bytes.Length} bytes.");
            for (var i = 0; i < count; i++)
            {
                var at = 4 + i * RecordSize;
                var currency = (Currency)BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
                _balances[currency] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A bad file must not stop the start-up: keep it for inspection and start as a first run.
            _balances.Clear();
            var aside = AtomicFile.KeepAside(path);
            _world.Log.Error("Error loading data: " + e.Message
                + (aside != null ? $" (kept aside as {Path.GetFileName(aside)})" : string.Empty));
            SetDefaults();
        }
    }

    public void SaveBalances()
    {
        var bytes = new byte[4 + RecordSize * _balances.Count];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, _balances.Count);
        var at = 4;
        foreach (var (currency, amount) in _balances)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), (int)currency);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), amount);
            at += RecordSize;
        }

        try
        {
            AtomicFile.WriteAllBytes(Constants.Paths.PATH_INTEGER_BALANCE_FILE, bytes);
            _changedSinceSave = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No retry: the balances stay in memory and the next change schedules a new save.
            _world.Log.Error("Error saving data: " + e.Message);
        }
    }

    private void SetDefaults()
    {
        foreach (var currency in Enum.GetValues<Currency>())
            _balances[currency] = 0;
        _balances[Currency.Dollar] = BalanceController.DEFAULT_MONEY;
    }

    private void Change(Currency currency, int balance)
    {
        _balances[currency] = balance;
        var subscribers = _subscribers;
        for (var i = 0; i < subscribers.Length; i++)
        {
            try
            {
                subscribers[i](currency, balance);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "BalanceChanged handler");
            }
        }

        ScheduleSave();
    }

    // Amounts are unbounded in the design; saturate so a huge balance never wraps negative.
    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
