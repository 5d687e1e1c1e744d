namespace EboPaint.Authoring.Build;

/// <summary>
/// The whole authoring pipeline for one file: prepare the SVG, check and repair its pieces, number
/// the palette, draw the region map, place the labels, then write "raw_{id}", "region_{id}.png",
/// "raw_2_{id}" and "thumb_{id}.png". Never throws; every failure is a <see cref="BuildResult"/>.
/// </summary>
public static class ArtworkBuilder
{
    public static BuildResult Build(BuildRequest request)
    {
        return BuildResult.Failure($"{request.SvgPath}: the build pipeline is not available yet", []);
    }
}
