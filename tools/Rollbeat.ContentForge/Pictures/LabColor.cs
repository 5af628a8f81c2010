namespace Rollbeat.ContentForge.Pictures;

/// <summary>A CIE L*a*b* colour (D65 white).</summary>
internal readonly record struct LabColor(double L, double A, double B);
