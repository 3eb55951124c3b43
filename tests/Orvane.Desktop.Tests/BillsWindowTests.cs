/*
 * Places thirty bills in the real park scene, then checks the renderer's draw counters and one
 * pixel of a screenshot. The individual draws are counted before the bills are placed and again
 * after sixty frames. Everything that needs the open window is copied to locals inside the try
 * block, so the drawing checks can run once the host is closed.
 */
namespace Orvane.Desktop.Tests;

/// <summary>Bills lying in a grid of the real game scene, drawn: in one batch per shape of the bill, not one call per bill.</summary>
[Collection(WindowCollection.Name)]
public sealed class BillsWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("orvane-bills");

    public void Dispose() => _dir.Delete(true);

    [WindowFact]
    public void bills_lying_in_a_grid_are_drawn_in_batches_and_show_green_where_they_lie()
    {
        var (world, host) = ParkWindow.Open(_dir);
        var path = Path.Combine(_dir.FullName, "bills-lying.png");
        int before, after, batches, copies;
        Vector3 top;
        try
        {
            ParkWindow.Load(world, host);
            var keeper = GameController.Instance.Player;
            var area = ParkWindow.Grid(world, keeper.Transform.Position + new Vector3(-3f, 0f, 3f));
            area.stackCapacity = 3;
            area.Init();
            host.Frame();
            before = host.Renderer.DynamicDrawCount;

            // Thirty bills on nine stacks of three: three kept as value, twenty-seven lying.
            for (var i = 0; i < 30; i++)
                area.PlaceMoney(keeper.Transform.Position + new Vector3(0f, 0.75f, 4f));
            for (var i = 0; i < 60; i++)
                host.Frame();
            host.Screenshot(path);
            after = host.Renderer.DynamicDrawCount;
            batches = host.Renderer.InstancedDrawCount;
            copies = host.Renderer.InstanceCount;
            // Index 2 is the third and topmost bill of a full stack. The small lift aims at its
            // upper face, and the projection needs the camera while the scene is still loaded.
            top = Camera.MainOf(world)!.WorldToScreenPoint(area.StackAt(1, 1)[2].Transform.Position + new Vector3(0f, 0.17f, 0f));
            Assert.Equal(30, area.MoneyCount);
        }
        finally
        {
            host.Close();
        }

        Screenshot.CopyForPeople(path);
        Assert.Equal(27, copies);
        Assert.Equal(4, batches);
        // Three extra single draws are tolerated: 40 before allows 43 after, while one call per
        // lying bill would give 67.
        Assert.True(after <= before + 3, $"meshes drawn one by one: {before} before the bills, {after} with them lying");

        var shot = new Screenshot(path);
        // Screen points count Y from the bottom and picture rows from the top, so in a picture 960
        // high a Y of 360 is read from row 599.
        var pixel = shot.At((int)top.X, shot.Height - 1 - (int)top.Y);
        Assert.True(pixel.G > pixel.R + 20 && pixel.G > pixel.B + 20, $"the top of a stack is bill green: {pixel}");
    }
}
