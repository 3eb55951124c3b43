using System.Collections;

namespace Orvane;

/// <summary>
/// The game's one money store, kept in the balance file. Static by design; its state lives in the
/// running world (<see cref="World.Current"/>, whose rule holds for every static here), so every world keeps its own
/// balances and a component's callbacks, subscribing and unsubscribing included, always reach its own world's.
/// </summary>
public static class BalanceController
{
    public const int DEFAULT_MONEY = 100;

    /// <summary>The balances in the order their entries were first added.</summary>
    public static IReadOnlyDictionary<Currency, int> IntegerBalances => Store.Balances;

    /// <summary>The pending delayed save, or none.</summary>
    public static Routine? SaveBalancesRoutine => Store.SaveRoutine;

    /// <summary>Raised with (currency, new balance) after every change, before the save is scheduled.</summary>
    public static event Action<Currency, int> BalanceChanged
    {
        add => Store.Subscribe(value);
        remove => Store.Unsubscribe(value);
    }

    private static BalanceStore Store => BalanceStore.For(World.Running);

    public static int GetBalance(Currency currency) => Store.Get(currency);

    public static void EarnCurrency(Currency currency, int amount) => Store.Earn(currency, amount);

    /// <summary>Spends when the balance covers <paramref name="amount"/>; otherwise changes nothing and answers false.</summary>
    public static bool SpendCurrency(Currency currency, int amount) => Store.Spend(currency, amount);

    /// <summary>Restarts the 1 s wait before the balance file is written.</summary>
    public static void ScheduleSave() => Store.ScheduleSave();

    /// <summary>Writes a pending save at once (the window is closing); does nothing when no change waits.</summary>
    public static void SaveNow() => Store.SaveNow();

    public static IEnumerator SaveBalancesCoroutine() => Store.SaveBalancesCoroutine();

    public static void SaveBalances() => Store.SaveBalances();
}
