/*
 * Writes a level as JSON text by hand: one loop fills six builders in step, one for each list of
 * elements, and the last line joins them with the number of lives. The text depends only on the
 * two arguments, so runs given the same rows and lives load the same course.
 */
using System.Globalization;
using System.Text;

namespace Tallwind.Testing;

/// <summary>
/// A generated course for stress runs, shared by the tests and the benchmarks: rows of an item and six
/// obstacles, every kind moving, six units apart.
/// </summary>
internal static class StressCourse
{
    public static string Level(int rows, int lives)
    {
        var items = new StringBuilder();
        var single = new StringBuilder();
        var scroller = new StringBuilder();
        var mover = new StringBuilder();
        var rotator = new StringBuilder();
        var scaler = new StringBuilder();
        for (var i = 0; i < rows; i++)
        {
            // The first entry gets no comma and each later one does; with zero rows the lists stay
            // empty and the JSON still parses.
            var sep = i == 0 ? "" : ",";
            // Row i starts at 4 + 6i and its seven parts sit one unit apart: row 0 fills 4 to 9,
            // row 1 starts at 10.
            var y = 4f + i * 6f;
            var id = "Obstacle_" + (1 + i % 3);
            var side = i % 2 == 0 ? 1f : -1f;
            // The invariant culture keeps 3.5 from becoming "3,5", which would break the JSON.
            items.Append(CultureInfo.InvariantCulture, $"{sep}{{\"Position\":{{\"x\":{3.5f * side},\"y\":{y + 3f},\"z\":0}}}}");
            single.Append(CultureInfo.InvariantCulture, $"{sep}{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":{-3.8f * side},\"y\":{y + 1f}}}}}");
            scroller.Append(CultureInfo.InvariantCulture, $"{sep}{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y}}},\"HexColor\":\"FF3366\",\"ScrollingSpeed\":2.5,\"ScrollType\":{1 + i % 2}}}");
            mover.Append(CultureInfo.InvariantCulture, $"{sep}{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y + 2f}}},\"HexColor\":\"33FF66\",\"LimitLeftXAxis\":-4,\"LimitRightXAxis\":4,\"MovingTime\":1.5,\"LerpType\":{i % 16}}}");
            rotator.Append(CultureInfo.InvariantCulture, $"{sep}{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":0,\"y\":{y + 4f}}},\"RotateAngle\":90,\"RotatingSpeed\":120}}");
            scaler.Append(CultureInfo.InvariantCulture, $"{sep}{{\"ObstacleID\":\"{id}\",\"Position\":{{\"x\":2.5,\"y\":{y + 5f}}},\"HexColor\":\"3366FF\",\"MinScale\":{{\"x\":0.5,\"y\":0.5}},\"MaxScale\":{{\"x\":1.2,\"y\":1.2}},\"ScalingTime\":0.8}}");
        }
        return $"{{\"NumberOfLifes\":{lives},\"ListCollectableItemData\":[{items}],\"ListSingleObstacleData\":[{single}],\"ListScrollerObstacleData\":[{scroller}],\"ListMoverObstacleData\":[{mover}],\"ListRotatorObstacleData\":[{rotator}],\"ListScalerObstacleData\":[{scaler}]}}";
    }
}
