/*
 * Update banks frame time and spends one interval per character, so typing speed follows elapsed
 * time, not frame rate.
 */
using Groundwork.Platform;

namespace Groundwork.Game.Core;

/// <summary>A typewriter driven by frame time: as many characters per frame as the frame's time allows.</summary>
public class Texttyping : Behaviour
{
    public string m_text = "";
    public float m_characterInterval;
    public string m_partialText = "";
    public float m_cumulativeDeltaTime;
    public Label? m_label;

    protected override void Awake() => m_label = GetComponent<Label>();

    protected override void Start()
    {
        m_cumulativeDeltaTime = 0f;
        m_partialText = "";
    }

    protected override void Update()
    {
        m_cumulativeDeltaTime += Time.DeltaTime;
        // From an empty bank with an interval of 0.1, a 0.25 s frame adds two characters and
        // carries 0.05 over; an interval of 0 types the whole text in one frame.
        while (m_cumulativeDeltaTime >= m_characterInterval && m_partialText.Length < m_text.Length)
        {
            m_partialText += m_text[m_partialText.Length];
            m_cumulativeDeltaTime -= m_characterInterval;
        }
        if (m_label != null)
            m_label.Text = m_partialText;
    }
}
