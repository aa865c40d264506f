// Shows, as text, the address the phone opened (the game's click on an ad, a legal link elsewhere).
const address = new URLSearchParams(location.search).get('url') ?? '';
document.getElementById('address').textContent = address;
