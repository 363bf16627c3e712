using System.CommandLine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Thumb;

/// <summary>"dev render-skins --out FILE": every catalogue skin on a standing thumb, captioned with its name.</summary>
public sealed class RenderSkinsTool : IDevTool
{
    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "PNG file to write", Required = true };
        var cmd = new Command("render-skins", "Render every skin on a thumb, with its display name, to one PNG (needs a display)") { output };
        cmd.SetAction(parse =>
        {
            var sheet = new ReviewSheet();
            var catalogue = Zorbrawl.Engine.AssetPaths.FindAssetsDirectory();
            SkinManager skins;
            try { skins = SkinManager.LoadShipped(catalogue); }
            catch (Exception e) { Console.Error.WriteLine(e.Message); return 1; }
            foreach (var s in skins.skins)
            {
                string id = s.id;
                // Captions are read when the page is built, inside the running engine, so they come localised.
                sheet.Cells.Add(new ReviewSheet.Cell("", thumb =>
                {
                    var skin = SkinManager.Instance?.GetSkinById(id);
                    thumb.SetSkin(skin);
                    thumb.State = ThumbStates.THUMB_UP;
                }));
            }
            sheet.CaptionOf = i => { var s = SkinManager.Instance?.skins[i]; return s == null ? "" : $"{s.DisplayName}\n<size=62%><color=#a9a3d6>{s.group}</color></size>"; };
            return sheet.Render(parse.GetValue(output)!, "render-skins");
        });
        return cmd;
    }
}
