/*
 * Gives the event tests a plain event and distinct ids.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.Events;

internal sealed class TestEvent(uint id) : BaseEvent(id)
{
    public const uint A = 0xA;
    public const uint B = 0xB;
    public const uint C = 0xC;
}
