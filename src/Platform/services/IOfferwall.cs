namespace CamberCity.Platform.Services;

/// <summary>The offerwall port: placements of content by name, each requested, tested and shown on its own.</summary>
public interface IOfferwall
{
    /// <summary>A placement by name ("Interstitial"); creating it requests nothing yet.</summary>
    IOfferwallPlacement CreatePlacement(string name);
}

/// <summary>One named placement of an offerwall.</summary>
public interface IOfferwallPlacement
{
    /// <summary>The name it was created with.</summary>
    string Name { get; }

    /// <summary>Asks for the placement's content; it becomes ready some time later, or never.</summary>
    void RequestContent();

    /// <summary>Whether content has arrived and has not been shown yet.</summary>
    bool IsContentReady { get; }

    /// <summary>Shows the content that is ready; without any, nothing is shown (a log line says so).</summary>
    void ShowContent();
}
