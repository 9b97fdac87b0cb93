using Quillmere.Game;

namespace Quillmere.Game.Tests.Rooms;

public class RoomGaugeTests
{
    [Theory]
    [InlineData(0, 100, 0.05f)]   // an empty room still shows a sliver
    [InlineData(50, 100, 0.55f)]
    [InlineData(95, 100, 1f)]     // full from 95 % on
    [InlineData(100, 100, 1f)]
    [InlineData(250, 100, 1f)]
    [InlineData(0, 0, 0f)]        // no maximum: an empty gauge, never NaN
    [InlineData(30, 0, 0f)]
    public void The_gauge_fills_from_its_floor_and_never_beyond(int favor, int max, float fill) =>
        Assert.Equal(fill, UIRoomSlot.GaugeFill(favor, max, 0.05f), 4);
}
