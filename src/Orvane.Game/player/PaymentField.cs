namespace Orvane;

// Interim pad until the payment stream lands: opens on Initialize and reports completion.
public class PaymentField : OrvaneObject
{
    public int Price { get; private set; }

    public event Action<PaymentField>? PaymentComplete;

    public void Initialize(int price)
    {
        Price = price;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Show() => GameObject.SetActive(true);

    internal void CompleteForTests() => PaymentComplete?.Invoke(this);
}
