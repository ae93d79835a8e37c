/*
 * Builds a still gallery from the skin table. Build sets up the main camera, loads the table, then
 * gives each row a cell in a three-column grid holding an archer instance and the row's icon. If
 * the table does not load, the scene keeps just its camera.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.Scenes;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>Every skin of the skin table as an archer in a level (colours cycling through the arrow colours) with its icon.</summary>
internal sealed class SkinGalleryScene : ISampleScene
{
    private const int Columns = 3;

    public string Name => "skins";

    public string Description => "The skin table: each archer look in an arrow colour, with its shop icon.";

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9.5f;
        camera.BackgroundColor = new Color(0.62f, 0.8f, 0.93f);

        SkinTable? table = Resources.Get<SkinTable>(SkinTable.ContentId);
        if (table is null)
        {
            return;
        }

        for (int i = 0; i < table.Count; i++)
        {
            SkinData row = table.m_dataArray[i];
            // Column offsets are -1, 0 and 1, and integer division gives the row, counted
            // downwards. For i = 4 that is column 1, row 1, so the cell is (0, 1.8).
            var cell = new Vector3(((i % Columns) - 1) * 3.6f, 6.2f - ((i / Columns) * 4.4f), 0f);
            if (row.m_object?.Instantiate() is { } archer)
            {
                archer.Transform.Position = cell + new Vector3(-0.6f, -1.7f, 0f);
                // Cycles through 1 to 4, so the fifth row gets 1 again.
                archer.GetComponent<SkinObjectBase>()?.Create((i % 4) + 1, false);
            }

            var icon = new SceneObject("Icon " + row.m_name);
            icon.Transform.Position = cell + new Vector3(1.0f, 0.3f, 0f);
            icon.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            icon.AddComponent<SpriteRenderer>().Sprite = row.m_icon;
        }
    }
}
