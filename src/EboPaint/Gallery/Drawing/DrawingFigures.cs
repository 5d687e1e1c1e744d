namespace EboPaint.Gallery.Drawing;

/// <summary>One refresh of the stats panel's figures.</summary>
public readonly record struct DrawingFigures(float FrameMedianMs, int DrawCalls, int PieceDrawCalls, bool LabelsShown,
    int LabelsInView, int Painted, int PieceCount);
