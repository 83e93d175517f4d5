/*
 * Stands in for two attribution libraries with methods that accept every call and do nothing,
 * apart from a log line when either is initialised. Callers can run their usual sequence of setup,
 * consent, start and events without checking whether a library exists. No argument is stored, so
 * the order of calls does not matter and no callback is ever made.
 */
using Orvane.Core;
using Orvane.Game.Analytics.Reporters;

namespace Orvane.Game.Absent;

/// <summary>
/// The attribution service's library is not part of this build: nothing is started or sent, and it says so once.
/// </summary>
public sealed class AbsentAppsFlyerSdk : IAppsFlyerSdk
{
    public const string NotAvailable = "Install attribution is not available on this device: nothing is reported";

    /// <summary>
    /// Handlers are discarded on adding, so a subscriber must not wait for a response to go on.
    /// </summary>
    public event Action<int, string>? RequestResponse
    {
        add { }
        remove { }
    }

    public void setIsDebug(bool debug) { }

    /// <summary>
    /// The listener is neither kept nor called: conversion data never arrives, not even as a
    /// failure. The message is logged on each call.
    /// </summary>
    public void initSDK(string devKey, string appId, AFConversionDataListener listener) => Log.Info(NotAvailable);

    public void enableTCFDataCollection(bool enable) { }

    public void setConsentData(
        bool isUserSubjectToGDPR,
        bool hasConsentForDataUsage,
        bool hasConsentForAdsPersonalization,
        bool hasConsentForAdStorage
    ) { }

    public void setCustomerUserId(string id) { }

    public void startSDK() { }

    public void sendEvent(string name, Dictionary<string, string> parameters) { }

    public void logAdRevenue(AdRevenueData revenue, Dictionary<string, string> parameters) { }

    public string getAppsFlyerId() => "";
}

/// <summary>The install tracker's library is not part of this build; its reporter starts on phones only.</summary>
public sealed class AbsentVarloSdk : IVarloSdk
{
    public const string NotAvailable = "The install tracker is not available on this device";

    public void SetLaunchTimeout(int timeout) { }

    public void SetDebugMode(bool debug) { }

    public void Init(string sdkKey) => Log.Info(NotAvailable);

    public void SetCustomUserId(string id) { }

    public void TrackRegistrationEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters) { }

    public void TrackLoginEvent(string userId, string vkConnectId, Dictionary<string, string>? parameters) { }

    public void TrackEvent(string name, Dictionary<string, string>? parameters) { }

    public string GetInstanceId() => "";

    /// <summary>
    /// The callback is dropped without being invoked, so code that waits for an attribution gets
    /// neither a value nor a null.
    /// </summary>
    public void SetAttributionListener(Action<string?> onAttribution) { }
}
