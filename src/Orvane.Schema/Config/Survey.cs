/*
 * Extends the inherited window `title` with the survey's own texts, each starting empty rather
 * than null.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the satisfaction survey.</summary>
[Record]
public partial class ConfUISatisfactionSurveyLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
    public string rewards_title = "";
    public string rewards_description = "";
}
