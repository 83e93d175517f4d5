using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the home screen.</summary>
[Record]
public partial class ConfUIMainMenuLocalization : ConfUIWindowLocalization;
