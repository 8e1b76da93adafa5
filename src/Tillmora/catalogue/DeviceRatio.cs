/*
 * Classifies screen shapes; an unset value is Ratio_169, not Unknow.
 */
namespace Tillmora.Catalogue;

/// <summary>Screen shape class.</summary>
public enum DeviceRatio
{
    Ratio_169 = 0,
    Ratio_189 = 1,
    Ratio_198 = 2,
    Ratio_43 = 3,
    Unknow = 4
}
