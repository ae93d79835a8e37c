/*
 * Guards the numeric ids of the event classes in the framework and the game. One test compares
 * each listed class with a signed number from the table and with the id its instance reports;
 * another scans both assemblies for duplicates. Both read the constant through IdConstant. A last
 * test covers the sign of a currency change.
 */
using System.Reflection;
using TesselHelpers;

namespace Fletch.Game.Tests.Events;

/// <summary>
/// Some simple names, such as CameraTransitionDoneEvent and SkinUnlockedEvent, exist in both
/// namespaces with different ids, so the table spells out the namespace to bind each row to the
/// right class.
/// </summary>
public sealed class EventCatalogueTests
{
    // The IDs as the signed 32-bit numbers the event catalogue also lists them as: a second, independent
    // record of each hexadecimal constant.
    public static TheoryData<Type, int> SignedIds => new()
    {
        { typeof(AdmaxInitEvent), 319697689 },
        { typeof(AdmaxRewardedAdShownEvent), 40280442 },
        { typeof(AdmaxUnrewardedAdShownEvent), -578253292 },
        { typeof(AdmaxClosedAdEvent), 719118257 },
        { typeof(AdmaxUserEarnedRewardEvent), 1269593853 },
        { typeof(AdmaxErrorEvent), -1865322328 },
        { typeof(Event_ABTestVariablesApplied), -892825073 },
        { typeof(TesselHelpers.CameraTransitionDoneEvent), 220025912 },
        { typeof(LoadingSceneTemplateEvent), -619144813 },
        { typeof(MessageBoxEvent), 1424092531 },
        { typeof(UIMessageBoxClickedEvent), -494004862 },
        { typeof(UIWindowStateEvent), -487462976 },
        { typeof(TesselHelpers.SkinUnlockedEvent), 2131343020 },
        { typeof(SkinEquippedEvent), -1813830852 },
        { typeof(Assets.Scripts.Game.LoadSceneEvent), -1143365223 },
        { typeof(Assets.Scripts.Game.LevelPostStartEvent), 1483288394 },
        { typeof(Assets.Scripts.Game.BeginDrawEvent), -1888622928 },
        { typeof(Assets.Scripts.Game.EndDrawEvent), -824483307 },
        { typeof(Assets.Scripts.Game.ResetLevelEvent), 1781596625 },
        { typeof(Assets.Scripts.Game.CarCrashEvent), 183653448 },
        { typeof(Assets.Scripts.Game.CarStoppedEvent), -170736776 },
        { typeof(Assets.Scripts.Game.FinishTriggeredEvent), -986179822 },
        { typeof(Assets.Scripts.Game.ObjectReachedFinishEvent), -1896008431 },
        { typeof(Assets.Scripts.Game.ObstacleDeathEvent), 799740836 },
        { typeof(Assets.Scripts.Game.CurrencyCollectedEvent), 1294146608 },
        { typeof(Assets.Scripts.Game.CurrencyUpdateEvent), 625391059 },
        { typeof(Assets.Scripts.Game.LevelFinishConditionDoneEvent), -1474733661 },
        { typeof(Assets.Scripts.Game.WinScreenAnimationDoneEvent), 1562211382 },
        { typeof(Assets.Scripts.Game.WinScreenContinueEvent), -1641396949 },
        { typeof(Assets.Scripts.Game.CameraTransitionDoneEvent), -93156512 },
        { typeof(Assets.Scripts.Game.SkinUnlockedEvent), 2016248315 },
        { typeof(Assets.Scripts.Game.ChestOpenedEvent), 1067907540 },
        { typeof(Assets.Scripts.Game.DailyRewardCheckedEvent), -1308315046 },
    };

    /// <summary>
    /// Reads the compile-time constant without creating an event. The lookup does not return static
    /// fields inherited from a base class, so each event class must declare its own public ID. It
    /// must also be a uint constant: a missing field or another number type makes this throw and
    /// the test fail.
    /// </summary>
    private static uint IdConstant(Type eventType) =>
        (uint)eventType.GetField("ID", BindingFlags.Public | BindingFlags.Static)!.GetRawConstantValue()!;

    /// <summary>
    /// Each listed class needs a constructor without parameters, because the instance is created
    /// from its type alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignedIds))]
    public void Every_event_carries_its_catalogue_id(Type eventType, int signedId)
    {
        var instance = (BaseEvent)Activator.CreateInstance(eventType)!;

        // The cast keeps the 32 bits and changes only how they are read: 3716714004 becomes
        // -578253292, since the two differ by 2 to the power of 32.
        Assert.Equal(signedId, unchecked((int)IdConstant(eventType)));
        Assert.Equal(IdConstant(eventType), instance.id);
    }

    [Fact]
    public void Event_ids_are_unique_across_framework_and_game()
    {
        // Takes the concrete subclasses from both assemblies, so a new event class is covered
        // without being listed. Concat keeps repeats, so the two marker types must live in
        // different assemblies; otherwise each class would be counted twice and the test would
        // fail.
        Type[] eventTypes =
        [
            .. typeof(BaseEvent).Assembly.GetTypes().Concat(typeof(Assets.Scripts.Game.LoadSceneEvent).Assembly.GetTypes())
                .Where(t => t.IsSubclassOf(typeof(BaseEvent)) && !t.IsAbstract),
        ];

        // Keeps the uniqueness check from passing on an empty or partial scan. More classes than
        // table rows are allowed.
        Assert.True(eventTypes.Length >= SignedIds.Count);
        Assert.Equal(eventTypes.Length, eventTypes.Select(IdConstant).Distinct().Count());
    }

    /// <summary>
    /// The difference is new minus old, 120 - 150 = -30, so spending gives a negative number.
    /// </summary>
    [Fact]
    public void Currency_update_reports_the_change_of_the_amount()
    {
        var update = new Assets.Scripts.Game.CurrencyUpdateEvent(type: 0, value: 120, oldValue: 150, delay: 0.5f);

        Assert.Equal(-30, update.ValueDiff);
    }
}
