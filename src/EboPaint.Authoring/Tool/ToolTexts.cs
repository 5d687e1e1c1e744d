/*
 * Holds the status wording as compile-time constants, some plain and some with numbered
 * placeholders that a caller has to fill, for example through string.Format, before showing them.
 */
namespace EboPaint.Authoring.Tool;

/// <summary>The status texts of the authoring scenes.</summary>
public static class ToolTexts
{
    public const string FolderNotExist = "FOLDER NOT EXIST!!!";
    public const string SvgFileNotExist = "SVG FILE NOT EXIST!!!";
    public const string ParseDocumentSuccess = "PARSE DOCUMENT SUCCESS!!!";
    /// <summary>
    /// Needs two arguments in this order, the start index and then the total; string.Format throws
    /// a FormatException when given fewer.
    /// </summary>
    public const string ProcessStart = "PROCESS START INDEX : {0} AND TOTAL PIECES : {1}";
    public const string StartProcessPieces = "START PROCESS SVG PIECES";
    public const string ProcessPiece = "PROCESS PIECE {0}";
    public const string ProcessDone = "PROCESS SVG DONE WITH NUMBER OF ERRORS: {0}";
    public const string NormalizeNotFound = "NORMALIZE SVG NOT FOUND!!!";
    public const string CompressFinished = "COMPRESS SVG FINISHED!!!";
    public const string MeshValid = "MESH VALID";
    public const string MeshInvalid = "MESH INVALID";
    public const string ProcessFile = "PROCESS FILE: {0}";
    public const string SameFolder = "INPUT AND WORKING FOLDER ARE THE SAME!!!";
}
